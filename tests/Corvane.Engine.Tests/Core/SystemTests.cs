/*
 * Checks that the runtime holds one system per type, finds it by that type, and disposes its
 * systems in reverse order of adding when it stops.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class SystemTests
{
    private sealed class Held(List<string> log, string name) : IDisposable
    {
        public void Dispose() => log.Add(name);
    }

    private sealed class Other(List<string> log) : IDisposable
    {
        public void Dispose() => log.Add("other");
    }

    [Fact]
    public void Systems_are_found_by_type_and_disposed_last_first_once_when_the_runtime_stops()
    {
        var log = new List<string>();
        var host = new HeadlessHost();
        var held = host.Runtime.AddSystem(new Held(log, "held"));
        host.Runtime.AddSystem(new Other(log));

        Assert.Same(held, host.Runtime.GetSystem<Held>());
        // Held is already registered, so the existing instance comes back and "second" must never
        // reach the log.
        Assert.Same(held, host.Runtime.GetOrAddSystem(_ => new Held(log, "second")));
        var e = Assert.Throws<InvalidOperationException>(() => host.Runtime.GetSystem<string>());
        Assert.Contains("String", e.Message);
        Assert.Throws<InvalidOperationException>(() => host.Runtime.AddSystem(new Held(log, "again")));

        host.Dispose();
        // The runtime is disposed again after its host, yet the log must hold each name only once.
        host.Runtime.Dispose();
        Assert.Equal(new[] { "other", "held" }, log);
    }
}

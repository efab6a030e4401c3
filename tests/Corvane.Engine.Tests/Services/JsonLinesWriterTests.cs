using System.Text.Json;
using Corvane.Engine.Services;

namespace Corvane.Engine.Tests.Services;

public class JsonLinesWriterTests
{
    private sealed class Numbered(int n) : IJsonLine
    {
        public void WriteTo(Utf8JsonWriter json)
        {
            json.WriteStartObject();
            json.WriteNumber("n", n);
            json.WriteEndObject();
        }
    }

    private static int[] Numbers(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()).ToArray() : Array.Empty<int>();

    // A machine so busy that the pool starts the worker only after the game has closed: the lines must be on disk when
    // disposal returns (the data folder may be handed on at once), and the late worker must add nothing.
    [Fact]
    public void Disposing_writes_every_queued_line_in_order_when_the_worker_has_not_started()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "social", "events.jsonl");
        var started = new List<Action>();
        var writer = new JsonLinesWriter(path, work => { started.Add(work); return new TaskCompletionSource().Task; });
        writer.Enqueue(new IJsonLine[] { new Numbered(0), new Numbered(1) });
        writer.Enqueue(new IJsonLine[] { new Numbered(2) });

        writer.Dispose();
        Assert.Equal(new[] { 0, 1, 2 }, Numbers(path));

        foreach (var late in started) late();
        Assert.Equal(new[] { 0, 1, 2 }, Numbers(path));
        Assert.Throws<ObjectDisposedException>(() => writer.Enqueue(new IJsonLine[] { new Numbered(3) }));
    }

    // Disposal while the worker is busy on earlier lines: the rest follow them, none twice.
    [Fact]
    public void Disposing_during_a_write_appends_the_rest_after_it()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "events.jsonl");
        using var writing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var workers = new List<Thread>();
        var writer = new JsonLinesWriter(path, work =>
        {
            var t = new Thread(() => work());
            workers.Add(t);
            t.Start();
            return Task.CompletedTask;
        });
        writer.Enqueue(new IJsonLine[] { new Slow(0, writing, release) });
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)), "the worker took the first line");
        writer.Enqueue(new IJsonLine[] { new Numbered(1), new Numbered(2) });

        var disposing = new Thread(writer.Dispose);
        disposing.Start();
        release.Set();
        disposing.Join();
        foreach (var t in workers) t.Join();
        Assert.Equal(new[] { 0, 1, 2 }, Numbers(path));
    }

    // A line whose writing waits until the test lets it go.
    private sealed class Slow(int n, ManualResetEventSlim writing, ManualResetEventSlim release) : IJsonLine
    {
        public void WriteTo(Utf8JsonWriter json)
        {
            writing.Set();
            release.Wait();
            new Numbered(n).WriteTo(json);
        }
    }
}

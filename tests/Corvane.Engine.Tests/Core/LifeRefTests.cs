/*
 * Holds a LifeRef to a copy of a template across a destroy and a second Instantiate, with and
 * without a pool, and checks that the held reference stays null even when the pool returns the
 * same instance.
 */
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public sealed class LifeRefTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_life_reference_lets_go_when_its_life_ends_even_when_a_pool_brings_the_object_back(bool pooled)
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var template = SceneObject.CreateTemplate("number");
        if (pooled) runtime.Pools.Enable(template, 4);
        var first = runtime.Instantiate(template);
        var held = new LifeRef(first);
        Assert.Same(first, held.Object);
        host.Step();
        Assert.Same(first, held.Object);

        runtime.Destroy(first);
        host.Step();
        Assert.Null(held.Object);
        // Someone else's copy: the same object when pooled, but not the life that was held.
        var second = runtime.Instantiate(template);
        // This pins down the premise of the next check: with the pool on, plain object identity
        // would let the old reference match again.
        Assert.Equal(pooled, ReferenceEquals(first, second));
        Assert.Null(held.Object);
        Assert.Same(second, new LifeRef(second).Object);
        Assert.Null(default(LifeRef).Object);
    }
}

using System.Numerics;

namespace Tovarix.Framework.Tests.SceneGraph;

public sealed class WorldPlaceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // root place and scale, middle place and scale, leaf place: where the leaf lands and at what scale
    [InlineData(0f, 1f, 0f, 1f, 5f, 5f, 1f)]
    [InlineData(10f, 1f, 3f, 1f, 5f, 18f, 1f)]
    [InlineData(10f, 2f, 3f, 1f, 5f, 26f, 2f)]
    [InlineData(10f, 2f, 3f, 0.5f, 4f, 20f, 1f)]
    [InlineData(-1f, -1f, 2f, 3f, 1f, -6f, -3f)]
    public void ALeafLandsWhereEveryParentsPlaceAndScaleTakeIt(float rootX, float rootScale, float middleX, float middleScale,
        float leafX, float expectedX, float expectedScale)
    {
        var root = _host.Scene.CreateObject("Root");
        root.LocalPosition = new Vector3(rootX, 0, 0);
        root.LocalScale = new Vector3(rootScale, 1, 1);
        var middle = root.AddChild("Middle", new Vector3(middleX, 0, 0));
        middle.LocalScale = new Vector3(middleScale, 1, 1);
        var leaf = middle.AddChild("Leaf", new Vector3(leafX, 0, 0));

        leaf.World(out var position, out var scale);
        Assert.Equal(expectedX, position.X, 5);
        Assert.Equal(expectedScale, scale.X, 5);
        Assert.Equal(position, leaf.Position);
        Assert.Equal(scale, leaf.LossyScale);

        // Placing it in the world back where it was leaves its local place as it was.
        leaf.Position = position;
        Assert.Equal(leafX, leaf.LocalPosition.X, 5);
    }
}

/*
 * Checks what the rendering side of a world reports to whoever draws it: the list of meshes, the
 * main light and the matrix that places a model. Objects and components are created in a new
 * world, switched on and off, and the lists are read again straight away, without a step in
 * between. The last test compares two ways of placing a point, by matrix and by transform, which
 * have to agree.
 */
using System.Numerics;

namespace Palisade.Engine.Tests.Rendering;

public class MeshRendererTests
{
    [Fact]
    public void A_mesh_renderer_is_listed_while_its_object_is_live_and_active_and_drawn_while_enabled()
    {
        var world = new World();
        var obj = world.CreateObject("Crate");
        var mesh = obj.AddComponent<MeshRenderer>(m => m.Shape = PrimitiveShape.Box);
        Assert.Same(mesh, Assert.Single(world.Rendering.Meshes));
        Assert.True(mesh.IsVisible);

        // Disabling the component only hides the mesh, and it stays in the list. Code that draws
        // must therefore check IsVisible for each entry and not rely on the list alone.
        mesh.Enabled = false;
        Assert.False(mesh.IsVisible);
        Assert.Single(world.Rendering.Meshes);
        mesh.Enabled = true;

        // Deactivating the object, by contrast, takes the mesh off the list, and activating it
        // puts it back.
        obj.SetActive(false);
        Assert.Empty(world.Rendering.Meshes);
        Assert.False(mesh.IsVisible);
        obj.SetActive(true);
        Assert.Single(world.Rendering.Meshes);

        world.RemoveNow(obj);
        Assert.Empty(world.Rendering.Meshes);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.05f)]
    [InlineData(0.2501f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_torus_tube_that_would_close_the_ring_or_vanish_is_refused_with_its_range(float tube)
    {
        var mesh = new World().CreateObject("Ring").AddComponent<MeshRenderer>();

        // The limit is 0.25, so 0.2501 lies just past it. NaN has to be caught as well, although
        // it compares as neither too small nor too large.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => mesh.TubeRadius = tube);

        Assert.Equal("TubeRadius", e.ParamName);
        Assert.Contains("at most 0.25", e.Message, StringComparison.Ordinal);
        // The refused value was not stored: the radius still has its default of 0.1.
        Assert.Equal(0.1f, mesh.TubeRadius);
    }

    [Fact]
    public void The_main_light_is_the_first_enabled_one_on_an_active_object_and_shines_along_its_forward()
    {
        var world = new World();
        var first = world.CreateObject("Sun").AddComponent<DirectionalLight>();
        var second = world.CreateObject("Moon").AddComponent<DirectionalLight>();
        // A quarter turn about the x axis carries the forward direction (0, 0, 1) to (0, -1, 0),
        // so this light shines straight down.
        second.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Assert.Same(first, world.Rendering.MainLight);
        Assert.Equal(Vector3.UnitZ, first.Direction);

        first.Enabled = false;
        // The main light is looked up afresh after each change: the second takes over as soon as
        // the first is disabled, and with its object inactive as well there is none.
        Assert.Same(second, world.Rendering.MainLight);
        Assert.Equal(0f, second.Direction.X, 5);
        Assert.Equal(-1f, second.Direction.Y, 5);
        Assert.Equal(0f, second.Direction.Z, 5);

        second.SceneObject.SetActive(false);
        Assert.Null(world.Rendering.MainLight);
    }

    [Theory]
    // a point in the child's own space
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, -0.5f, 0.5f)]
    [InlineData(1f, 2f, -3f)]
    public void The_local_to_world_matrix_places_points_as_the_transform_does_through_turned_and_stretched_parents(float x, float y, float z)
    {
        var world = new World();
        var table = world.CreateObject("Table");
        table.Transform.LocalPosition = new Vector3(1, 2, 3);
        table.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // The uneven scale of the turned parent matters: together with the child's own turn it
        // shears the model, which a matrix can express but a single position, rotation and scale
        // cannot.
        table.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        var model = table.CreateChild("Model");
        model.Transform.LocalPosition = new Vector3(-0.5f, 1f, 0.25f);
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), 0.4f);
        model.Transform.LocalScale = new Vector3(0.3f, 1.5f, 2f);
        var point = new Vector3(x, y, z);

        // Vector3.Transform treats the point as a row vector, so the matrix has to apply the
        // child's own placement first and the parent's after it.
        var byMatrix = Vector3.Transform(point, model.Transform.LocalToWorldMatrix);
        var byTransform = model.Transform.TransformPoint(point);

        // Four decimals are enough, since the two ways round their floats in a different order.
        Assert.Equal(byTransform.X, byMatrix.X, 4);
        Assert.Equal(byTransform.Y, byMatrix.Y, 4);
        Assert.Equal(byTransform.Z, byMatrix.Z, 4);
    }
}

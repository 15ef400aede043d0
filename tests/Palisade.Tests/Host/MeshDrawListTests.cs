/*
 * Tests MeshDrawList, which collects the world's visible primitives, the camera and the light for
 * the 3D pass and converts them to raylib's right-handed space by turning z round. Gather fills
 * the list from a world and a camera, and the tests read the draws, camera values and light
 * direction from it. The small tests build their world with Stage and Part; the last two load the
 * whole showcase scene to check allocations and colours. A list may be gathered again and then
 * holds the new frame's values.
 */
using System.Numerics;
using System.Reflection;
using Palisade.Art;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using EColor = Palisade.Engine.Color;

namespace Palisade.Tests.Host;

/// <summary>What the 3D pass hands raylib, gathered without a window.</summary>
public sealed class MeshDrawListTests
{
    /// <summary>
    /// The camera is not rotated, so it looks along +z from (0, 1, -5). With z turned round that is
    /// position (0, 1, 5) and a target one unit further on, at (0, 1, 4).
    /// </summary>
    private static (World World, Camera Camera) Stage()
    {
        var world = new World();
        var obj = world.CreateObject("Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 1f, -5f);
        return (world, obj.AddComponent<Camera>(c => { c.Orthographic = false; c.FieldOfView = 40f; }));
    }

    private static MeshRenderer Part(World world, string name, PrimitiveShape shape, Vector3 at, Vector3 size)
    {
        var obj = world.CreateObject(name);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = size;
        // The turn keeps the part off the axes. Without it, a matrix with its rotation the wrong
        // way round would still give the right points.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        return obj.AddComponent<MeshRenderer>(m => { m.Shape = shape; m.Color = new EColor(10, 20, 30); });
    }

    [Fact]
    public void Visible_primitives_are_handed_over_in_raylib_s_right_handed_space()
    {
        var (world, camera) = Stage();
        var box = Part(world, "Box", PrimitiveShape.Box, new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 0.5f));
        // A primitive can be hidden in two ways, by disabling its renderer or by deactivating its
        // object. The single draw expected below shows that Gather skips both.
        Part(world, "Hidden", PrimitiveShape.Sphere, Vector3.Zero, Vector3.One).Enabled = false;
        Part(world, "Away", PrimitiveShape.Cone, Vector3.Zero, Vector3.One).SceneObject.SetActive(false);
        var list = new MeshDrawList();

        list.Gather(world, camera);

        var d = Assert.Single(list.Draws.ToArray());
        Assert.Equal(PrimitiveShape.Box, d.Shape);
        Assert.Equal(new EColor(10, 20, 30), d.Color);
        // raylib's matrix is the transpose; through it every point lands where the world has it, z turned round.
        var toRaylib = Matrix4x4.Transpose(d.Model);
        // The expected point goes through the object's own transform and is then mirrored; the
        // actual one goes through the model matrix alone. Three points with different signs and
        // depths expose a wrong axis, offset or scale.
        foreach (var corner in new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.25f) })
        {
            var expected = MeshDrawList.ToRaylib(box.Transform.TransformPoint(corner));
            var actual = Vector3.Transform(corner, toRaylib);
            Assert.Equal(expected.X, actual.X, 4);
            Assert.Equal(expected.Y, actual.Y, 4);
            Assert.Equal(expected.Z, actual.Z, 4);
        }
        Assert.Equal(new Vector3(0f, 1f, 5f), list.CameraPosition);
        Assert.Equal(new Vector3(0f, 1f, 4f), list.CameraTarget);
        Assert.Equal(Vector3.UnitY, list.CameraUp);
        Assert.Equal(40f, list.FieldOfView);
    }

    [Theory]
    // scale of the part, whether its triangles reach raylib turned over (clockwise from outside)
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(-1f, 1f, 1f, false)]
    [InlineData(-1f, -1f, 1f, true)]
    [InlineData(2f, 0.5f, -3f, false)]
    public void The_mirror_between_the_handednesses_turns_every_shape_over_unless_a_negative_scale_turns_it_back(float x, float y, float z, bool clockwise)
    {
        var (world, camera) = Stage();
        Part(world, "Part", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(x, y, z));
        var list = new MeshDrawList();

        list.Gather(world, camera);

        // The mirror turns the winding over once and each negative scale turns it over again, so
        // an even number of negative scales leaves it clockwise. For (-1, -1, 1) that is three
        // turns, clockwise; for (2, 0.5, -3) it is two, so not. The sizes do not matter.
        Assert.Equal(clockwise, list.Draws[0].WoundClockwise);
    }

    [Fact]
    public void The_light_is_the_scene_s_own_or_else_from_the_viewer_s_upper_left()
    {
        var (world, camera) = Stage();
        var list = new MeshDrawList();
        list.Gather(world, camera);
        // The scene has no light yet, so the default applies, which is given relative to the view.
        // Stage's camera is unrotated, so view and world axes agree and only the change of
        // handedness remains.
        AssertClose(MeshDrawList.ToRaylib(MeshDrawList.DefaultLightInView), list.LightDirection);

        var sun = world.CreateObject("Sun");
        // A quarter turn about x swings the light's forward direction from +z to straight down.
        // That has no z part, so the mirror leaves it as it is.
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        sun.AddComponent<DirectionalLight>();
        list.Gather(world, camera);
        AssertClose(new Vector3(0f, -1f, 0f), list.LightDirection);
    }

    [Fact]
    public void Gathering_the_turning_showcase_allocates_nothing_per_frame()
    {
        var world = new World();
        GameScenes.Register(world);
        world.Scenes.LoadImmediately(GameScenes.Showcase);
        var list = new MeshDrawList();
        // These frames let the scene start and the list grow to its working size, so that the
        // measurement below sees only the steady state.
        for (int i = 0; i < 5; i++)
        {
            world.Step(1f / 60f);
            list.Gather(world, world.MainCamera!);
        }

        // Stepping the world and gathering are measured together, so an allocation in either one
        // fails the test.
        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                world.Step(1f / 60f);
                list.Gather(world, world.MainCamera!);
            }
        });

        Assert.Equal(0, allocated);
        // The showcase hides none of its meshes, so the list must hold them all. The lower bound
        // stops an empty scene from passing with zero allocations.
        Assert.Equal(world.Rendering.Meshes.Count, list.Count);
        Assert.True(list.Count > 150, $"{list.Count} primitives");
    }

    /// <summary>Colours the battle art paints with besides the palette's named ones: the barrier builds' tones and two gun bodies.</summary>
    private static readonly uint[] BattleArtTones = [0xD49A5E, 0xA0784E, 0x6B4B2E, 0xC49A66, 0xD07258, 0xCFC2B0, 0xB8C8D4, 0x3F5A4A, 0x4A4E58];

    [Fact]
    public void Every_colour_of_the_showcase_s_models_and_its_backdrop_is_one_the_battle_art_paints_with()
    {
        // The allowed colours are read from Palette by reflection, so a new named colour is
        // accepted without a change here. Missing is left out, so a model painted with it is
        // reported.
        var palette = typeof(Palette).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(EColor) && f.Name != nameof(Palette.Missing))
            .Select(f => (EColor)f.GetValue(null)!)
            .Concat(BattleArtTones.Select(rgb => Palette.Hex(rgb)))
            .ToHashSet();
        var world = new World();
        GameScenes.Register(world);
        world.Scenes.LoadImmediately(GameScenes.Showcase);

        // Each entry gives the object's name and its colour, so a failing test shows directly
        // which parts to repaint.
        var foreign = world.Rendering.Meshes.Where(m => !palette.Contains(m.Color))
            .Select(m => $"{m.SceneObject.Name} {m.Color}").Distinct().ToList();

        Assert.Empty(foreign);
        Assert.Contains(world.MainCamera!.Background, palette);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}

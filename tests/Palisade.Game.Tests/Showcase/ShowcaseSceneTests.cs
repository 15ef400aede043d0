/*
 * Checks the showcase scene by loading it into a simulated game world and reading back what stands
 * in it. Showcase() opens the scene directly and runs one frame; the tests then find objects by
 * name and measure them, while the arsenal-control test starts at the home menu and taps its way
 * in. For the geometry, SurfacePoints samples a primitive in its local space, Bounds carries those
 * points into the world, and Path names the part in a failure message.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Showcase;

/// <summary>The "Showcase" scene as it is authored: its models on the turntable, its camera and light, its controls.</summary>
public class ShowcaseSceneTests
{
    /// <summary>A fresh run opened on the showcase, one frame run.</summary>
    internal static BattleWorld Showcase()
    {
        var w = BattleWorld.Create(content: TestContent.Quiet());
        w.World.Scenes.LoadImmediately(GameScenes.Showcase);
        w.Step();
        return w;
    }

    [Fact]
    public void The_showcase_comes_after_home_and_the_battle_whose_build_indices_stay()
    {
        var w = BattleWorld.Create();

        // The list is compared in order, so a scene registered ahead of these or between them
        // fails here.
        Assert.Equal([GameScenes.Home, GameScenes.GamePlay, GameScenes.Showcase], w.World.Scenes.Registered.Select(s => s.Name));
        Assert.Equal(2, w.World.Scenes.Get(GameScenes.Showcase).BuildIndex);
        Assert.Equal(GameScenes.Names, w.World.Scenes.Registered.Select(s => s.Name));
    }

    /// <summary>
    /// The names are looked up as scene objects, so renaming a model in the scene fails its row.
    /// The count is a floor: a model may gain parts.
    /// </summary>
    public static TheoryData<string, int> Models => new()
    {
        // model, fewest primitives it is made of
        { "Gun 1", 8 }, { "Gun 2", 8 }, { "Gun 3", 8 }, { "Gun 4", 8 },
        { "Grenade", 8 }, { "Dynamite", 8 }, { "Bomb", 5 },
        { "Barrier 1", 8 }, { "Barrier 2", 8 }, { "Barrier 3", 8 }, { "Barrier 4", 8 },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_gun_bomb_and_barrier_build_stands_on_the_turntable_made_of_primitives(string model, int fewest)
    {
        var w = Showcase();
        var root = w.Find(model);
        var table = w.Find("Turntable").Transform;

        Assert.Same(table, root.Transform.Parent);
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts);
        Assert.True(parts.Count >= fewest, $"{model} is made of {parts.Count} primitives");
        Assert.All(parts, p => Assert.True(p.IsVisible, $"{p} is not drawn"));
    }

    [Fact]
    public void Every_part_stands_on_the_table_s_top_and_inside_its_rim()
    {
        var w = Showcase();
        var table = w.Find("Turntable");
        var parts = new List<MeshRenderer>();
        table.GetComponentsInChildren(parts);
        int checkedParts = 0;
        // Only renderers whose immediate parent is the turntable are skipped, so a model's part
        // has to hang below the model's root to be measured.
        foreach (var part in parts)
        {
            // The table's own top, inlay and rim are the table.
            if (part.Transform.Parent == table.Transform) continue;
            var (min, max) = Bounds(part);
            // The table's top lies at world height 0; the 0.01 allows for rounding.
            Assert.True(min.Y >= -0.01f, $"{Path(part)} reaches down to {min.Y}");
            float reach = MathF.Max(new Vector2(min.X, min.Z).Length(), new Vector2(max.X, max.Z).Length());
            Assert.True(reach <= ShowcaseScene.TableRadius, $"{Path(part)} reaches out to {reach}");
            checkedParts++;
        }
        // Guards against a pass in which the loop skipped nearly everything and compared nothing.
        Assert.True(checkedParts > 150, $"only {checkedParts} parts");
    }

    [Fact]
    public void The_starting_view_shows_the_whole_table_and_its_base_on_screen_under_the_title()
    {
        var w = Showcase();
        var camera = w.World.MainCamera!;
        // Screen Y grows upwards, so the title's band is taken off the height. Its 102 pixels
        // belong to a 720-pixel-high screen and scale with it: at a height of 1080 the band is 153
        // and the ceiling 927.
        var screen = w.World.Screen;
        // The title's band ends 102 pixels below the top.
        float ceiling = screen.Height - 102f * screen.Height / 720f;
        float radius = ShowcaseScene.TableRadius + 0.28f;
        // 72 steps of 5 degrees go once round the rim; each angle is tried at heights -0.8 and 0.
        for (int step = 0; step < 72; step++)
        {
            float a = step * MathF.PI / 36f;
            foreach (float y in new[] { -0.8f, 0f })
            {
                var point = camera.WorldToScreenPoint(new Vector3(radius * MathF.Sin(a), y, radius * MathF.Cos(a)), out float depth);
                Assert.True(depth > 0f);
                Assert.InRange(point.X, 0f, screen.Width);
                Assert.InRange(point.Y, 0f, ceiling);
            }
        }
    }

    [Fact]
    public void The_main_camera_looks_through_a_perspective_at_the_table_s_centre_and_carries_the_orbit_and_a_light()
    {
        var w = Showcase();
        var camera = w.World.MainCamera!;
        var orbit = camera.SceneObject.GetComponent<SmoothCameraOrbit>()!;
        var table = w.Find("Turntable").Transform.Position;

        Assert.False(camera.Orthographic);
        Assert.NotNull(orbit.target);
        // Height is left out: the orbit's target has to stand over the table's centre but may lie
        // above or below its origin.
        Assert.Equal(table.X, orbit.target!.Position.X);
        Assert.Equal(table.Z, orbit.target.Position.Z);
        // On its orbit from the first frame: the target straight ahead, at the authored distance.
        var toTarget = orbit.target.Position - camera.Transform.Position;
        Assert.Equal(ShowcaseScene.StartDistance, toTarget.Length(), 3);
        // The dot product of two unit vectors is the cosine of the angle between them; matching 1
        // to four decimals leaves about half a degree of error.
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(toTarget), camera.Transform.Forward), 4);
        Assert.Equal(ShowcaseScene.StartPitch, orbit.Pitch, 2);
        Assert.Equal(0, w.World.Objects.Count(o => o.Name == "Cam Target"));

        var light = w.World.Rendering.MainLight;
        Assert.NotNull(light);
        Assert.Same(camera.Transform, light!.Transform.Parent);
        // From above and from the viewer's side.
        Assert.True(light.Direction.Y < -0.5f);
        Assert.True(Vector3.Dot(light.Direction, camera.Transform.Forward) > 0f);
    }

    [Fact]
    public void The_title_and_the_hint_are_shown_over_the_view_and_the_back_control_is_bound()
    {
        var w = Showcase();

        Assert.Equal("ARSENAL", w.Find("Title").GetComponent<Text>()!.Content);
        Assert.Contains("DRAG", w.Find("Hint").GetComponent<Text>()!.Content, StringComparison.Ordinal);
        var back = w.ShownButton("ShowcaseBack");
        Assert.Equal(nameof(ShowcaseMenu.Back), back.BoundOperation);
        Assert.IsType<ShowcaseMenu>(back.BoundTarget);
    }

    [Fact]
    public void Back_returns_to_the_home_menu_with_the_button_sound()
    {
        var w = Showcase();

        w.Tap("ShowcaseBack");
        w.Step();

        Assert.Equal(GameScenes.Home, w.World.Scenes.Current!.Name);
        Assert.True(w.Object("Main_Penal").ActiveSelf);
        Assert.False(w.Object("ModePenal").ActiveSelf);
        Assert.Equal(1, w.Count(Sounds.BtnClick.Id));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_home_menu_s_arsenal_control_opens_the_showcase_and_leaves_the_menu_s_flags_alone()
    {
        // Starting at Home instead of loading the showcase directly brings the run's sound object
        // along, which the single-AudioManager check below depends on.
        var w = BattleWorld.Home(TestContent.Quiet());
        w.Step();

        w.Tap("ShowcaseButton");
        w.Step();

        Assert.Equal(GameScenes.Showcase, w.World.Scenes.Current!.Name);
        Assert.NotNull(w.World.FindObjectOfType<Turntable>());
        Assert.Equal(1, w.Count(Sounds.BtnClick.Id));
        Assert.Equal(0, w.Run.HomeManager.L);
        // The run's sound object came along; the showcase's own copy stood down.
        Assert.Single(w.World.Objects, o => o.Exists && o.GetComponent<AudioManager>() is not null);
        Assert.Empty(w.Errors);
    }

    /// <summary>The world box round a primitive, from points on its surface that reach its extremes.</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(MeshRenderer part)
    {
        var m = part.Transform.LocalToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Sampling the surface, not the corners of the local box, keeps the bounds tight on turned
        // round shapes: a sphere of radius 0.5 turned 45 degrees would otherwise seem to reach
        // 0.707.
        foreach (var local in SurfacePoints(part))
        {
            var p = Vector3.Transform(local, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Points are in the primitive's own space, where it fits a unit cube centred on the origin.
    /// Box corners are exact; curved shapes are sampled, so their extremes can fall slightly short.
    /// </summary>
    private static IEnumerable<Vector3> SurfacePoints(MeshRenderer part)
    {
        const int n = 72;
        IEnumerable<Vector3> Circle(float radius, float y) =>
            Enumerable.Range(0, n).Select(i => new Vector3(MathF.Cos(i * MathF.Tau / n) * radius, y, MathF.Sin(i * MathF.Tau / n) * radius));
        switch (part.Shape)
        {
            case PrimitiveShape.Box:
                // Each bit of i picks a side on one axis: 5 is binary 101, giving (0.5, -0.5,
                // 0.5).
                return Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
            case PrimitiveShape.Cylinder:
                return Circle(0.5f, -0.5f).Concat(Circle(0.5f, 0.5f));
            case PrimitiveShape.Cone:
                return Circle(0.5f, -0.5f).Append(new Vector3(0f, 0.5f, 0f));
            case PrimitiveShape.Sphere:
                // Rings from pole to pole, 10 degrees apart: k = 0 is the top point, k = 9 the
                // equator with radius 0.5, k = 18 the bottom point.
                return Enumerable.Range(0, 19).SelectMany(k =>
                {
                    float polar = MathF.PI * k / 18f;
                    return Circle(0.5f * MathF.Sin(polar), 0.5f * MathF.Cos(polar));
                });
            default:
            {
                // A torus round the Y axis whose outer edge stays at 0.5. With a tube of 0.1 the
                // tube's centre runs at 0.4, so k = 0 gives a circle of radius 0.5 at height 0,
                // and k = 3 one of radius 0.4 at height 0.1.
                float tube = part.TubeRadius, major = 0.5f - tube;
                return Enumerable.Range(0, 13).SelectMany(k =>
                {
                    float a = MathF.Tau * k / 12f;
                    return Circle(major + MathF.Cos(a) * tube, MathF.Sin(a) * tube);
                });
            }
        }
    }

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }
}

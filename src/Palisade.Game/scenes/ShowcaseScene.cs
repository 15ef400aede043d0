using System.Numerics;
using Palisade.Engine;
using static Palisade.Game.ModelKit;
using Tone = Palisade.Game.ShowcaseModels.Tone;

namespace Palisade.Game;

/// <summary>
/// The "Showcase" scene: the arsenal in 3D on a turntable under a perspective camera that the player
/// orbits with the mouse. The four barrier builds stand back to back in the middle as a little fort,
/// each facing outwards; the guns on their stands and the bombs on their pedestals stand in a ring
/// around it, guns and bombs by turns, their sides facing out. Over it the title, a hint and the back
/// control to the home menu.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>Radius of the turntable's top.</summary>
    public const float TableRadius = 4.8f;

    /// <summary>Radius of the ring the guns and bombs stand on.</summary>
    public const float RingRadius = 3.55f;

    /// <summary>How far each barrier section stands from the centre.</summary>
    public const float FortRadius = 1.2f;

    /// <summary>The point the camera orbits: under the middle of the table, so the whole table, its base too, shows under the title.</summary>
    public static readonly Vector3 OrbitTarget = new(0f, -0.45f, 0f);

    /// <summary>Where the view starts: pitched down over the front of the table.</summary>
    public const float StartPitch = 28f, StartDistance = 12f;

    private static readonly Color CaptionBox = new(14, 16, 28, 190);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(World world)
    {
        SceneAuthoring.AddAudioManager(world);
        var menu = world.CreateObject("ShowcaseMenu").AddComponent<ShowcaseMenu>();

        var stage = world.CreateObject("Stage");
        BuildPlinth(stage);
        var table = BuildTurntable(stage);
        BuildArsenal(table.SceneObject);
        BuildCamera(world, stage);
        BuildUi(world, menu);
    }

    /// <summary>The still base under the turning top.</summary>
    private static void BuildPlinth(SceneObject stage)
    {
        var plinth = stage.CreateChild("Plinth");
        Drum(plinth, "Base", Tone.Charcoal, new Vector3(0f, -0.55f, 0f), 2 * TableRadius + 0.5f, 0.5f);
        Ring(plinth, "Base Rim", Tone.Gold, new Vector3(0f, -0.3f, 0f), 2 * TableRadius + 0.56f, 0.08f);
    }

    private static Turntable BuildTurntable(SceneObject stage)
    {
        var table = stage.CreateChild("Turntable");
        Drum(table, "Top", Tone.DarkPurple, new Vector3(0f, -0.15f, 0f), 2 * TableRadius, 0.3f);
        Drum(table, "Inlay", Tone.Night, new Vector3(0f, 0.005f, 0f), 2 * FortRadius + 1.1f, 0.01f);
        Ring(table, "Rim", Tone.Gold, Vector3.Zero, 2 * TableRadius + 0.06f, 0.1f);
        return table.AddComponent<Turntable>();
    }

    private static void BuildArsenal(SceneObject table)
    {
        // The fort: level 1 faces the camera at the start, the others follow round the table.
        for (int level = 1; level <= ShowcaseModels.Barriers; level++)
        {
            float angle = (level - 1) * 90f;
            ShowcaseModels.Barrier(table, level, Outward(angle) * FortRadius, -angle);
        }

        // The ring: guns and bombs by turns, starting with the first gun in front.
        int slots = Arsenal.Guns + Arsenal.BombKinds;
        int gun = 0, bomb = 0;
        for (int slot = 0; slot < slots; slot++)
        {
            float angle = slot * 360f / slots;
            var at = Outward(angle) * RingRadius;
            if (slot % 2 == 0) ShowcaseModels.Gun(table, gun++, at, -angle);
            else ShowcaseModels.Bomb(table, bomb++, at, -angle);
        }
    }

    /// <summary>The way out from the centre at an angle round the table: 0 toward the starting camera (-z), growing counter-clockwise seen from above.</summary>
    private static Vector3 Outward(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(a), 0f, -MathF.Cos(a));
    }

    /// <summary>
    /// The camera on its orbit round the table's centre, with the light under it so the models are
    /// always lit from the viewer's upper left, as the battle art is.
    /// </summary>
    private static void BuildCamera(World world, SceneObject stage)
    {
        var target = stage.CreateChild("Orbit Target");
        target.Transform.LocalPosition = OrbitTarget;

        var camera = world.CreateObject("Main Camera");
        camera.Tag = GameTags.MainCamera;
        var rotation = Quaternion.CreateFromYawPitchRoll(0f, StartPitch * (MathF.PI / 180f), 0f);
        // On the orbit already, so the first frame does not jump.
        camera.Transform.SetPositionAndRotation(OrbitTarget - Vector3.Transform(Vector3.UnitZ, rotation) * StartDistance, rotation);
        camera.AddComponent<Camera>(c =>
        {
            c.Orthographic = false;
            c.FieldOfView = 40f;
            c.NearClip = 0.1f;
            c.FarClip = 100f;
            c.Background = Tone.Navy;
        });
        camera.AddComponent<SmoothCameraOrbit>(o =>
        {
            o.target = target.Transform;
            o.distance = StartDistance;
            o.minDistance = 6f;
            o.maxDistance = 20f;
            // "Mouse X" and "Mouse Y" are pointer movement in canvas pixels: 0.28 degrees a pixel
            // turns the view once round for a drag across the 1280-pixel canvas, and 0.2 a pixel
            // tilts it from low to high over about a third of its height.
            o.xSpeed = 14f;
            o.ySpeed = 10f;
            // Above the table's top, never under it; never straight down.
            o.yMinLimit = 5;
            o.yMaxLimit = 70;
            // The wheel counts notches: a tenth of the distance a notch.
            o.zoomRate = 5;
            // The turntable already keeps an idle view moving.
            o.autoRotate = 0f;
        });

        var light = camera.CreateChild("Light");
        // Travelling right, down and away from the viewer.
        light.Transform.LocalRotation = FacingFrom(Vector3.UnitZ, Vector3.Normalize(new Vector3(0.55f, -0.75f, 0.4f)));
        light.AddComponent<DirectionalLight>();
    }

    private static Quaternion FacingFrom(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float sin = axis.Length();
        return sin < 1e-6f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, Vector3.Dot(from, to)));
    }

    private static void BuildUi(World world, ShowcaseMenu menu)
    {
        var canvas = world.CreateObject("Canvas");
        // The title on a band of its own: zoomed in, the models fill the view behind it.
        var titleAt = new Vector2(0f, -62f);
        var titleSize = new Vector2(600f, 80f);
        var band = SceneAuthoring.AddImage(canvas, "TitleBand", null, new Vector2(0.5f, 1f), titleAt, titleSize);
        band.Color = CaptionBox;
        band.RaycastTarget = false;
        SceneAuthoring.AddText(canvas, "Title", "ARSENAL", 56, new Vector2(0.5f, 1f), titleAt, titleSize);

        var hint = canvas.CreateChild("Hint");
        var hintAt = new Vector2(0f, 40f);
        var hintSize = new Vector2(560f, 40f);
        hint.AddComponent<Image>(i => { i.Color = CaptionBox; i.RaycastTarget = false; }).Place(new Vector2(0.5f, 0f), hintAt, hintSize);
        hint.AddComponent<Text>(t => { t.Content = "DRAG TO TURN   -   WHEEL TO ZOOM"; t.FontSize = 22; }).Place(new Vector2(0.5f, 0f), hintAt, hintSize);

        var back = canvas.CreateChild("ShowcaseBack");
        var anchor = new Vector2(0f, 1f);
        var at = new Vector2(64f, -64f);
        var size = Art.RoundButton.Size;
        back.AddComponent<Image>(i => i.Sprite = Art.RoundButton).Place(anchor, at, size);
        var button = back.AddComponent<Button>();
        button.Place(anchor, at, size);
        button.Bind(menu, menu.Back);
        back.AddComponent<BackControl>();
        SceneAuthoring.AddImage(back, "Icon", Art.BackIcon, Centre, Vector2.Zero, Art.BackIcon.Size).RaycastTarget = false;
    }
}

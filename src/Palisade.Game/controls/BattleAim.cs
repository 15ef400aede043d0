using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Aiming without a mouse: while the battle runs with nothing over it (at any speed, not paused, not
/// ended, not being left) the aim keys and the gamepad's stick move the pointer and the fire key, the
/// pad's A or its right trigger hold it down (the engine's aim, <see cref="InputSystem.AimEnabled"/>),
/// and "Crosshair" shows where they put it, until the mouse takes the pointer back. Meanwhile the
/// field's own crosshair, which marks the finger's last press, is hidden: one crosshair shows, where the
/// keys aim.
/// </summary>
public class BattleAim : GameBehaviour
{
    /// <summary>The HUD that says whether the battle runs.</summary>
    public UIManager ui = null!;

    /// <summary>The crosshair's picture on the canvas, shown while the keys or the stick hold the pointer.</summary>
    public Image Crosshair = null!;

    /// <summary>The field's crosshair, where the gunner last aimed; hidden while <see cref="Crosshair"/> shows.</summary>
    public SpriteRenderer FieldCrosshair = null!;

    protected override void OnEveryFrame()
    {
        // Read by the next frame's sample: a battle that stops running stops taking aim from then on.
        Input.AimEnabled = Battle.Runs(World, ui);
        // Keys taking the pointer from the mouse start on the field's crosshair, where the gunner aims.
        Input.AimStart = World.MainCamera is { } camera ? camera.WorldToScreenPoint(FieldCrosshair.Transform.Position) : null;
        bool show = Input.Aiming && Input.AimEnabled;
        if (show)
        {
            var size = Crosshair.OffsetMax - Crosshair.OffsetMin;
            Crosshair.Place(Vector2.Zero, World.Ui.ScreenToCanvas(Input.PointerPosition), size);
        }
        if (Crosshair.SceneObject.ActiveSelf != show) Crosshair.SceneObject.SetActive(show);
        FieldCrosshair.Enabled = !show;
    }

    protected override void OnDisable()
    {
        Input.AimEnabled = false;
        Input.AimStart = null;
    }

    /// <summary>Adds the aim to a battle: its crosshair over the field and the HUD, as large as the field's own (<paramref name="fieldCrosshair"/>).</summary>
    public static BattleAim Add(BattleScene scene, SpriteRenderer fieldCrosshair)
    {
        float pixelsPerUnit = UiSystem.ReferenceSize.Y / (2 * GamePlayScene.CameraSize);
        var picture = SceneAuthoring.AddImage(scene.Canvas, "Crosshair", Art.Crosshair, Vector2.Zero, Vector2.Zero, Art.Crosshair.Size * pixelsPerUnit);
        // Only a picture: presses go through it to the field, the gunner fires under it.
        picture.RaycastTarget = false;
        picture.SceneObject.SetActive(false);
        return scene.World.CreateObject("BattleAim").AddComponent<BattleAim>(a =>
        {
            a.ui = scene.UIManager;
            a.Crosshair = picture;
            a.FieldCrosshair = fieldCrosshair;
        });
    }
}

using System.Collections.Immutable;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The settings' controls panel: every action with its key, and how fast keys and a stick move the
/// crosshair. Pressing an action's key opens the prompt, and the next key pressed becomes the
/// action's; Escape (or the pad's B, or a press of the pointer) cancels. A key another action holds,
/// or one the menus keep, is refused with a word in the prompt, which stays for another key. As the
/// settings panel does, this one hands each change to the platform's settings and shows what they hold.
/// </summary>
public class ControlsMenu : SettingsPage
{
    /// <summary>How far one press of an aim-speed control moves it, in canvas pixels a second.</summary>
    public const int AimSpeedStep = 150;

    /// <summary>What the bar sets the aim's speed to a multiple of.</summary>
    public const int AimSpeedGrain = 50;

    public const string Hint = "PRESS AN ACTION'S KEY, THEN THE KEY YOU WANT FOR IT";

    public SceneObject controlsPanel = null!;
    /// <summary>Each action's key, in the order of <see cref="GameControls.DefaultBindings"/>.</summary>
    public Text[] keyText = [];
    public Text aimSpeedText = null!;
    public Slider aimSpeedBar = null!;
    /// <summary>What the last rebinding did, or the hint.</summary>
    public Text statusText = null!;
    public SceneObject keyPrompt = null!;
    /// <summary>The action the prompt waits for a key for.</summary>
    public Text promptText = null!;
    /// <summary>Why the last key pressed at the prompt was refused; empty until one is.</summary>
    public Text refusalText = null!;

    private static readonly ImmutableArray<Key> AllKeys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    private int _rebinding = -1;
    private long _promptFrame;

    /// <summary>The settings' bindings, every action on its key.</summary>
    private KeyBindings Bindings => GameControls.BindingsOf(Settings.Current.Bindings);

    public bool IsOpen => SceneObject.IsAlive(controlsPanel) && controlsPanel.ActiveInHierarchy;

    /// <summary>
    /// The prompt waits for a key. Meanwhile the UI's focus holds the keys for it
    /// (<see cref="UiFocus.KeyCapture"/>), and so the game's keys after a step and the window's own
    /// leave them alone: the key chosen for an action does nothing else on the way.
    /// </summary>
    public bool IsRebinding => _rebinding >= 0 && SceneObject.IsAlive(keyPrompt) && keyPrompt.ActiveInHierarchy;

    protected override void OnDisable()
    {
        base.OnDisable();
        // Gone with its scene while waiting: the next scene's menus have their keys back.
        if (_rebinding >= 0) World.Ui.Focus.KeyCapture = false;
        _rebinding = -1;
    }

    public void OpenControls()
    {
        Run.AudioManager.Instance?.PlayBtn();
        Show(Settings.Current);
        statusText.Content = Hint;
        controlsPanel.SetActive(true);
    }

    public void CloseControls()
    {
        Run.AudioManager.Instance?.PlayBtn();
        StopRebinding();
        controlsPanel.SetActive(false);
    }

    /// <summary>Opens the prompt for the action at <paramref name="row"/>: the next key pressed is to be its key.</summary>
    public void Rebind(int row)
    {
        if (row < 0 || row >= GameControls.Count) return;
        Run.AudioManager.Instance?.PlayBtn();
        _rebinding = row;
        _promptFrame = Time.FrameCount;
        string action = GameControls.ActionAt(row);
        promptText.Content = $"FOR {GameControls.LabelOf(action)}, NOW ON {ShownKey(Bindings.KeyOf(action))}";
        refusalText.Content = "";
        keyPrompt.SetActive(true);
        World.Ui.Focus.KeyCapture = true;
    }

    /// <summary>Puts every action back on its first key.</summary>
    public void ResetKeys()
    {
        StopRebinding();
        Change(Settings.Current with { Bindings = KeyBindings.Empty });
        statusText.Content = "EVERY ACTION IS BACK ON ITS FIRST KEY";
    }

    public void AimSpeedDown() => ChangeAimSpeed(Settings.Current.AimSpeed - AimSpeedStep);

    public void AimSpeedUp() => ChangeAimSpeed(Settings.Current.AimSpeed + AimSpeedStep);

    /// <summary>The bar's operation: the speed follows it, and the click sounds once the pointer lets go.</summary>
    public void SetAimSpeed(float value)
    {
        int speed = (int)MathF.Round(value / AimSpeedGrain, MidpointRounding.AwayFromZero) * AimSpeedGrain;
        speed = Math.Clamp(speed, PlayerSettings.MinAimSpeed, PlayerSettings.MaxAimSpeed);
        Slide(aimSpeedBar, Settings.Current with { AimSpeed = speed });
    }

    protected override void OnEveryFrame()
    {
        if (SceneObject.IsAlive(controlsPanel) && controlsPanel.ActiveSelf && !controlsPanel.ActiveInHierarchy)
        {
            // The settings closed over it: they open again on their own page, and nothing was chosen.
            StopRebinding();
            controlsPanel.SetActive(false);
            return;
        }
        if (_rebinding < 0) return;
        if (!IsRebinding)
        {
            StopRebinding();
            return;
        }
        // The press that opened the prompt is not the key it waits for.
        if (Time.FrameCount == _promptFrame) return;
        var input = Input;
        if (input.IsKeyPressed(Key.Escape) || input.IsPadPressed(PadButton.B) || input.PrimaryPressed)
        {
            string action = GameControls.ActionAt(_rebinding);
            StopRebinding();
            Run.AudioManager.Instance?.PlayBtn();
            statusText.Content = $"{GameControls.LabelOf(action)} STAYS ON {ShownKey(Bindings.KeyOf(action))}";
            return;
        }
        foreach (var key in AllKeys)
        {
            if (!input.IsKeyPressed(key)) continue;
            Offer(key);
            return;
        }
    }

    /// <summary>The key pressed at the prompt: the action's from now on, or refused with the reason.</summary>
    private void Offer(Key key)
    {
        string action = GameControls.ActionAt(_rebinding);
        if (GameControls.FixedReason(action, key) is { } reason)
        {
            refusalText.Content = $"{ShownKey(key)} {reason.ToUpperInvariant()}";
            return;
        }
        if (!Bindings.TryRebind(action, key, out var rebound, out string? takenBy))
        {
            refusalText.Content = $"{ShownKey(key)} IS TAKEN BY {GameControls.LabelOf(takenBy!)}";
            return;
        }
        StopRebinding();
        Change(Settings.Current with { Bindings = GameControls.MovesOf(rebound) });
        statusText.Content = $"{GameControls.LabelOf(action)} IS NOW ON {ShownKey(key)}";
    }

    private void StopRebinding()
    {
        if (_rebinding >= 0) World.Ui.Focus.KeyCapture = false;
        _rebinding = -1;
        if (SceneObject.IsAlive(keyPrompt)) keyPrompt.SetActive(false);
    }

    private void ChangeAimSpeed(int speed) =>
        Change(Settings.Current with { AimSpeed = Math.Clamp(speed, PlayerSettings.MinAimSpeed, PlayerSettings.MaxAimSpeed) });

    protected override void Show(PlayerSettings settings)
    {
        var bindings = GameControls.BindingsOf(settings.Bindings);
        for (int i = 0; i < keyText.Length && i < GameControls.Count; i++)
            keyText[i].Content = ShownKey(bindings.KeyOf(GameControls.ActionAt(i)));
        aimSpeedText.SetNumber(settings.AimSpeed);
        aimSpeedBar.Value = settings.AimSpeed;
    }

    private static string ShownKey(Key key) => KeyNames.Of(key).ToUpperInvariant();
}

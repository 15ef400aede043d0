using System.Numerics;

namespace Palisade.Engine.Tests.Ui;

/// <summary>A headless world with a canvas root and short ways to put widgets on it.</summary>
internal sealed class UiScene
{
    public UiScene(int screenWidth = 1280, int screenHeight = 720)
    {
        Headless = HeadlessWorld.Create();
        World.Screen.Resize(screenWidth, screenHeight);
        Canvas = World.CreateObject("Canvas");
    }

    public HeadlessWorld Headless { get; }

    public World World => Headless.World;

    public ScriptedInput Input => Headless.Input;

    public UiSystem Ui => World.Ui;

    public SceneObject Canvas { get; }

    /// <summary>Adds a widget on a new child object, placed by its canvas-pixel rectangle relative to the parent's lower-left corner.</summary>
    public T Add<T>(string name, float x, float y, float w, float h, SceneObject? parent = null, Action<T>? init = null) where T : Widget, new()
    {
        var obj = (parent ?? Canvas).CreateChild(name);
        return obj.AddComponent<T>(c =>
        {
            c.AnchorMin = c.AnchorMax = Vector2.Zero;
            c.OffsetMin = new Vector2(x, y);
            c.OffsetMax = new Vector2(x + w, y + h);
            init?.Invoke(c);
        });
    }

    /// <summary>Adds a widget of another kind on the same object as <paramref name="on"/>, with the same rectangle.</summary>
    public T AddOn<T>(Widget on, Action<T>? init = null) where T : Widget, new() =>
        on.SceneObject.AddComponent<T>(c =>
        {
            c.AnchorMin = on.AnchorMin;
            c.AnchorMax = on.AnchorMax;
            c.OffsetMin = on.OffsetMin;
            c.OffsetMax = on.OffsetMax;
            init?.Invoke(c);
        });

    /// <summary>The screen point of a canvas point.</summary>
    public Vector2 Screen(float canvasX, float canvasY) => Ui.CanvasToScreen(new Vector2(canvasX, canvasY));

    public void Step(int frames = 1) => Headless.Step(frames);
}

/// <summary>A behaviour whose operations buttons bind in the tests.</summary>
public sealed class Clicks : Behaviour
{
    public int Count;
    public readonly List<int> Rows = new();
    public int Frames;

    public void Press() => Count++;

    public void Choose(int row) => Rows.Add(row);

    public void Explode() => throw new InvalidOperationException("boom");

    /// <summary>What <see cref="Close"/> hides: the panel a control closes.</summary>
    public SceneObject? closes;

    public void Close() => closes?.SetActive(false);

    protected internal override void OnEveryFrame() => Frames++;
}

/// <summary>A control's target that shows a panel: a menu's control that opens one.</summary>
public sealed class Opens : Behaviour
{
    public SceneObject? opens;

    public void Open() => opens?.SetActive(true);
}

using System.Collections.Immutable;
using System.Globalization;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The level buttons: shows each level open or locked from the saved progress, and a pressed level
/// is stored as the next battle's and loaded behind the loading panel. The bar fills at a tenth per
/// second of game time whatever the load takes, and the battle is switched in once it is full.
/// Level numbers are global across the maps: index n, the button passing n and "Level" + n agree.
/// </summary>
public class LevelSelector : GameBehaviour
{
    /// <summary>Share of the bar filled per second of game time.</summary>
    public const float FillPerSecond = 0.1f;

    /// <summary>Progress the engine's load reports once only activation is pending.</summary>
    public const float LoadedProgress = 0.9f;

    public SceneObject[] lockItem = [];
    public SceneObject loading = null!;
    public Image[] starItem = [];
    public Slider loadingSlider = null!;
    public Text loadingText = null!;

    /// <summary>Star image of a locked level.</summary>
    public Sprite star0 = null!;
    public Sprite star1 = null!;
    public Sprite star2 = null!;

    /// <summary>Star image of an open level.</summary>
    public Sprite star3 = null!;

    protected override void OnFirstFrame()
    {
        // The first level is always open.
        Store.Write(ProgressKeys.Level(0), 1);
        LoadLevelInfo();
    }

    public void LoadLevelInfo()
    {
        for (int n = 0; n < lockItem.Length; n++)
        {
            bool open = Store.Read(ProgressKeys.Level(n)) != 0;
            lockItem[n].SetActive(!open);
            starItem[n].Sprite = open ? star3 : star0;
        }
    }

    public void LoadLevelItem(int _index)
    {
        // The lock is not consulted here: whether a locked level can be pressed is the layout's call.
        Store.Write(ProgressKeys.CurrentLevel, _index);
        loading.SetActive(true);
        StartSequence(LoadScene());
    }

    private IEnumerator<Wait> LoadScene()
    {
        yield return Wait.NextFrame;
        var load = Scenes.LoadAsync(GameScenes.GamePlay);
        load.AllowSceneActivation = false;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Pro :{load.Progress:G7}"));
        while (!load.IsDone)
        {
            loadingSlider.Value = loadingSlider.Value + Time.DeltaTime * FillPerSecond;
            loadingText.Content = LoadingLabel.For(loadingSlider.Value);
            if (load.Progress >= LoadedProgress && loadingSlider.Value == 1f) load.AllowSceneActivation = true;
            yield return Wait.NextFrame;
        }
    }
}

/// <summary>
/// The loading panel's percentage label, "&lt;size=35&gt;{0}%&lt;/size&gt;" with the bar's value times 100
/// in F0. The 101 labels a bar from 0 to 1 can show are built once, so filling the bar allocates nothing.
/// </summary>
public static class LoadingLabel
{
    public const string Format = "<size=35>{0}%</size>";

    private static readonly ImmutableArray<string> Labels = Build();

    /// <summary>The label for a bar value: the value times 100, formatted "F0" (invariant).</summary>
    public static string For(float value)
    {
        float percent = value * 100f;
        Span<char> digits = stackalloc char[48];
        if (percent.TryFormat(digits, out int written, "F0", CultureInfo.InvariantCulture)
            && int.TryParse(digits[..written], NumberStyles.None, CultureInfo.InvariantCulture, out int whole)
            && whole >= 0 && whole < Labels.Length)
            return Labels[whole];
        // Outside a bar's range (a slider authored with another range): built as written.
        return string.Format(CultureInfo.InvariantCulture, Format, percent.ToString("F0", CultureInfo.InvariantCulture));
    }

    private static ImmutableArray<string> Build()
    {
        var labels = ImmutableArray.CreateBuilder<string>(101);
        for (int p = 0; p <= 100; p++) labels.Add(string.Format(CultureInfo.InvariantCulture, Format, p.ToString(CultureInfo.InvariantCulture)));
        return labels.MoveToImmutable();
    }
}

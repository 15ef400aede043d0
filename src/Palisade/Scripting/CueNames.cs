using System.Reflection;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Scripting;

/// <summary>
/// Sound cues by the <see cref="AudioManager"/> operation that plays them ("PlayBtn"), which is how
/// the game's code asks for them, rather than by clip id ("btnClick"). The map is found by playing
/// each operation of an AudioManager authored as the scenes author it, in a world of its own, and
/// noting the clip it plays: a new clip or operation needs no table kept by hand.
/// </summary>
public static class CueNames
{
    private static readonly Lazy<IReadOnlyDictionary<string, string>> ByClip = new(Probe);

    /// <summary>The operation playing the clip, or the clip's id when no AudioManager operation plays it.</summary>
    public static string Of(string clipId) => ByClip.Value.TryGetValue(clipId, out var name) ? name : clipId;

    /// <summary>Clip id to operation name, for every clip an operation plays.</summary>
    public static IReadOnlyDictionary<string, string> All => ByClip.Value;

    private static IReadOnlyDictionary<string, string> Probe()
    {
        var world = new World();
        var recording = world.Audio.Recording!;
        var manager = SceneAuthoring.AddAudioManager(world);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var operations = typeof(AudioManager).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && !m.IsSpecialName)
            .OrderBy(m => m.Name, StringComparer.Ordinal);
        foreach (var operation in operations)
        {
            int before = recording.Played.Count;
            operation.CreateDelegate<Action>(manager)();
            for (int i = before; i < recording.Played.Count; i++) map.TryAdd(recording.Played[i].ClipId, operation.Name);
        }
        return map;
    }
}

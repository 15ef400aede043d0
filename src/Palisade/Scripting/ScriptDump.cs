using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Palisade.Engine;

namespace Palisade.Scripting;

/// <summary>
/// The "dump" line: one JSON object with the scene, the frame, the time scale, the active UI
/// objects, the focused control, the shown texts, the store, the sound cues since the previous dump, the addresses
/// opened, whether the game asked to quit, the share requests sent, and the video showing.
/// </summary>
public sealed class ScriptDump
{
    // Mark-up such as "<size=35>" stays readable instead of turning into \u003C escapes.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private int _soundsReported;

    /// <summary>Describes the world now; the sounds listed are those played since the previous call.</summary>
    public string Describe(World world, ScriptSession session)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            json.WriteString("scene", world.Scenes.Current?.Name);
            json.WriteNumber("frame", world.Time.FrameCount);
            json.WriteNumber("timeScale", world.Time.TimeScale);

            json.WriteStartArray("active");
            foreach (var name in UiView.ActiveNames(world)) json.WriteStringValue(name);
            json.WriteEndArray();

            // The keys' focus: the focused control's name, null while it is hidden.
            json.WriteString("focus", world.Ui.Focus.Focused?.SceneObject.Name);

            json.WriteStartObject("texts");
            foreach (var (key, content) in UiView.Texts(world)) json.WriteString(key, content);
            json.WriteEndObject();

            json.WriteStartObject("store");
            foreach (var (key, value) in world.Store.Entries) json.WriteNumber(key, value);
            json.WriteEndObject();

            json.WriteStartArray("sounds");
            var played = world.Audio.Recording?.Played ?? Array.Empty<PlayedSound>();
            for (int i = _soundsReported; i < played.Count; i++) json.WriteStringValue(CueNames.Of(played[i].ClipId));
            _soundsReported = played.Count;
            json.WriteEndArray();

            json.WriteStartArray("opened");
            foreach (var url in session.Urls.Opened) json.WriteStringValue(url);
            json.WriteEndArray();

            json.WriteBoolean("quit", session.Application.QuitRequested);

            json.WriteStartArray("sent");
            foreach (var sent in session.Android.Sent)
            {
                json.WriteStartObject();
                json.WriteString("action", sent.Action);
                json.WriteString("type", sent.Type);
                json.WriteString("subject", sent.Subject);
                json.WriteString("text", sent.Text);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            // As the player sees it: the placement and the whole seconds on its countdown.
            if (session.Video.IsShowing)
            {
                json.WriteStartObject("video");
                json.WriteString("placement", session.Ads.Showing!.Value.PlacementId);
                json.WriteNumber("secondsLeft", session.Video.SecondsShown);
                json.WriteEndObject();
            }
            else
            {
                json.WriteNull("video");
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

using Palisade.Engine;
using Palisade.Session;

namespace Palisade.Host;

/// <summary>The simulated advertising's video over the game: closed by its control, drawn over the canvas.</summary>
public sealed partial class GameHost
{
    /// <summary>
    /// The overlay of the world's simulated advertising, made when first needed; null when its
    /// platform shows no videos of ours.
    /// </summary>
    private VideoOverlay? VideoOf(World world)
    {
        if (world.Platform.Ads is not SimulatedAdvertising ads) return null;
        if (_video?.Ads != ads) _video = new VideoOverlay(ads);
        return _video;
    }

    /// <summary>
    /// The video's close control takes the raw pointer: the world holds the game's input released
    /// while a video covers it. Closing runs the game's handlers of the video's end, so what they
    /// throw is reported as the engine reports a callback's error.
    /// </summary>
    private void UpdateVideo(World world)
    {
        if (VideoOf(world) is not { } video) return;
        var pointer = Input.Last;
        try
        {
            if (video.Update(pointer.PointerPosition, pointer.PrimaryDown)) world.Log.Info("Advertising: the player closed the video");
        }
        catch (Exception e)
        {
            world.Log.Error($"{e.GetType().Name} in closing the video: {e.Message}{Environment.NewLine}{e.StackTrace}");
        }
    }
}

using System.Globalization;
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Session;

/// <summary>
/// What the player sees and can do while the simulated advertising shows a video: a title, the
/// whole seconds its countdown has left and a close control at the top right. It reads the raw
/// pointer (the game's own input is held released meanwhile) and closes the video when the close
/// control is clicked: pressed and released on it while the video shows. Drawing is the
/// renderer's; this class holds no raylib state, so the window and a scripted run share it.
/// Positions are canvas pixels (origin bottom-left, y up).
/// </summary>
public sealed class VideoOverlay
{
    /// <summary>The interstitial's placement, as the game names it.</summary>
    public const string VideoPlacement = "video";

    /// <summary>The rewarded video's placement, as the game names it.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    /// <summary>The heading of a placement the game does not name, and the label of the other two.</summary>
    public const string AdvertisementTitle = "Advertisement";

    /// <summary>Centre of the close control: the top right corner, clear of the edges.</summary>
    public static readonly Vector2 CloseCentre = new(UiSystem.ReferenceSize.X - 72, UiSystem.ReferenceSize.Y - 72);

    /// <summary>Radius of the close control as drawn.</summary>
    public const float CloseRadius = 36;

    /// <summary>A press this far from the close control's centre is on it: a little more than drawn, for a finger.</summary>
    public const float CloseReach = CloseRadius + 10;

    /// <summary>Countdowns below this many seconds have their texts made up front.</summary>
    private const int CachedNumbers = 100;

    private static readonly string[] Numbers = Enumerable.Range(0, CachedNumbers).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private int _longNumber = -1;
    private string _longText = "";
    private bool _wasDown;
    private bool _pressedOnClose;

    public VideoOverlay(SimulatedAdvertising ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        Ads = ads;
    }

    public SimulatedAdvertising Ads { get; }

    public bool IsShowing => Ads.Showing is not null;

    /// <summary>The heading: the placement's name for the game's two, "Advertisement" for any other.</summary>
    public string Title => Ads.Showing?.PlacementId switch
    {
        VideoPlacement => "Video",
        RewardedPlacement => "Rewarded video",
        _ => AdvertisementTitle,
    };

    /// <summary>Whole seconds left of the countdown (2.1 s left shows 3), 0 when nothing shows.</summary>
    public int SecondsShown => Ads.Showing is { } v ? WholeSeconds(v.SecondsLeft) : 0;

    /// <summary>
    /// <see cref="SecondsShown"/> as text. The texts of short countdowns are made once, so a showing
    /// video's frames allocate nothing; a longer one makes a text when its number changes.
    /// </summary>
    public string Countdown
    {
        get
        {
            int n = SecondsShown;
            if (n < CachedNumbers) return Numbers[n];
            if (n != _longNumber)
            {
                _longNumber = n;
                _longText = n.ToString(CultureInfo.InvariantCulture);
            }
            return _longText;
        }
    }

    /// <summary>Share of the countdown still to run, from 1 when the video starts to 0 at its end.</summary>
    public float Remaining
    {
        get
        {
            double total = Ads.Settings.VideoSeconds;
            if (Ads.Showing is not { } v || !(total > 0)) return 0;
            return (float)Math.Clamp(v.SecondsLeft / total, 0, 1);
        }
    }

    /// <summary>The pointer is over the close control (for its look).</summary>
    public bool CloseHovered { get; private set; }

    /// <summary>A press that began on the close control is still held (for its look).</summary>
    public bool ClosePressed => _pressedOnClose;

    /// <summary>True when the canvas point is on the close control.</summary>
    public static bool IsOnClose(Vector2 canvasPoint) => Vector2.DistanceSquared(canvasPoint, CloseCentre) <= CloseReach * CloseReach;

    /// <summary>
    /// Takes the frame's raw pointer. A press that begins on the close control while a video shows
    /// and is released on it closes the video (skipped if its countdown had not ended); a press
    /// that began anywhere else, or before the video showed, does nothing. True when this call closed it.
    /// </summary>
    public bool Update(Vector2 canvasPointer, bool down)
    {
        bool showing = IsShowing;
        bool onClose = IsOnClose(canvasPointer);
        CloseHovered = showing && onClose;
        bool pressed = down && !_wasDown, released = !down && _wasDown;
        _wasDown = down;

        if (!showing)
        {
            _pressedOnClose = false;
            return false;
        }
        if (pressed) _pressedOnClose = onClose;
        if (!released) return false;
        bool click = _pressedOnClose && onClose;
        _pressedOnClose = false;
        if (!click) return false;
        Ads.Close();
        return true;
    }

    private static int WholeSeconds(double seconds) =>
        seconds > 0 ? (int)Math.Min(Math.Ceiling(seconds - 1e-9), int.MaxValue - 1) : 0;
}

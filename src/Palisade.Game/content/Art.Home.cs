using System.Collections.Immutable;
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

// The home scene's sprites: the menu, the map cards, the level tiles, locks and stars, the loading
// bar. All are UI sprites, sized in reference-canvas pixels.
public static partial class Art
{
    /// <summary>The menu's backdrop, the whole canvas: the wall at dusk with the city behind it.</summary>
    public static readonly Sprite HomeBackground = Ui("home/bg", 1280, 720);

    /// <summary>The game's name as a painted title.</summary>
    public static readonly Sprite HomeTitle = Ui("home/title", 640, 150);

    /// <summary>The main menu's large play button (its caption is a text drawn over it).</summary>
    public static readonly Sprite PlayButton = Ui("home/play-button", 320, 96);

    /// <summary>A round icon button of the main menu and the panels' corners.</summary>
    public static readonly Sprite RoundButton = Ui("home/round-button", 84, 84);

    /// <summary>Icons drawn on the round buttons and on the menu's buttons.</summary>
    public static readonly Sprite ShopIcon = Ui("home/icon/shop", 48, 48);
    public static readonly Sprite RateIcon = Ui("home/icon/rate", 48, 48);
    public static readonly Sprite MoreIcon = Ui("home/icon/more", 48, 48);
    public static readonly Sprite ShareIcon = Ui("home/icon/share", 48, 48);
    public static readonly Sprite ExitIcon = Ui("home/icon/exit", 48, 48);
    public static readonly Sprite BackIcon = Ui("home/icon/back", 48, 48);
    public static readonly Sprite PlayIcon = Ui("home/icon/play", 48, 48);

    /// <summary>The four map cards, each a small picture of its map: the city, Tango, the warehouse, Jikly.</summary>
    public static readonly ImmutableArray<Sprite> MapCards =
    [
        Ui("home/map/city", 260, 300),
        Ui("home/map/tango", 260, 300),
        Ui("home/map/warehouse", 260, 300),
        Ui("home/map/jikly", 260, 300),
    ];

    /// <summary>A level button's tile; its number is a text drawn over it.</summary>
    public static readonly Sprite LevelTile = Ui("home/level-tile", 170, 190);

    /// <summary>The padlock laid over a locked level's tile.</summary>
    public static readonly Sprite Lock = Ui("home/lock", 170, 190);

    /// <summary>
    /// A level's star row: "home/stars/0" for a locked level, "home/stars/3" for an open one; the
    /// two between are carried for completeness.
    /// </summary>
    public static readonly ImmutableArray<Sprite> Stars = UiFrames("home/stars", 4, 132, 44);

    /// <summary>The wide panel that holds the map selection, a map's levels, or the shop.</summary>
    public static readonly Sprite WidePanel = Ui("home/wide-panel", 1160, 600);

    /// <summary>The loading screen's picture behind the bar, the whole canvas.</summary>
    public static readonly Sprite LoadingBackground = Ui("home/loading-bg", 1280, 720);
}

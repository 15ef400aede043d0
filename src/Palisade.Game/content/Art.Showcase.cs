using Palisade.Engine;

namespace Palisade.Game;

// The showcase's own sprite: the home menu's control that opens it. The showcase itself draws
// meshes, not sprites.
public static partial class Art
{
    /// <summary>The icon of the home menu's round button that opens the showcase of the arsenal.</summary>
    public static readonly Sprite ShowcaseIcon = Ui("home/icon/showcase", 48, 48);
}

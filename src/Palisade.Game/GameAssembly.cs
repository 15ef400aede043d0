namespace Palisade.Game;

/// <summary>Marker for the game assembly (scene registration lives under scenes/).</summary>
public static class GameAssembly
{
}

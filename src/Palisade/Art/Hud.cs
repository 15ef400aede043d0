using System.Numerics;
using Palisade.Engine;

namespace Palisade.Art;

public static class Hud
{
    public static void Register(ArtRegistry r)
    {
    }
}

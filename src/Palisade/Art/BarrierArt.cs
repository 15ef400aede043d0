using System.Numerics;
using Palisade.Engine;

namespace Palisade.Art;

public static class BarrierArt
{
    public static void Register(ArtRegistry r)
    {
    }
}

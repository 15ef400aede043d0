using System.Numerics;
using Palisade.Engine;

namespace Palisade.Art;

public static class Effects
{
    public static void Register(ArtRegistry r)
    {
    }
}

using System.Numerics;
using Palisade.Engine;

namespace Palisade.Art;

public static class Backgrounds
{
    public static void Register(ArtRegistry r)
    {
    }
}

using System.Numerics;
using Palisade.Engine;

namespace Palisade.Art;

public static class Enemies
{
    public static void Register(ArtRegistry r)
    {
    }
}

using System.Numerics;
using Palisade.Engine;

namespace Palisade.Art;

public static class Defenders
{
    public static void Register(ArtRegistry r)
    {
    }
}

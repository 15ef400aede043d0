using Palisade.Engine;

namespace Palisade.Game;

/// <summary>One bomb kind the bomber carries: how many it brought, how many are left, and what it throws.</summary>
[Serializable]
public class Weapon
{
    /// <summary>Bombs of this kind at the start of the battle (from the saved progress).</summary>
    public int totalBomb;

    /// <summary>Bombs of this kind left in this battle.</summary>
    public int currentTotalBomb;

    /// <summary>This kind's bomb; it carries a <see cref="BulletArrow"/>.</summary>
    public Template bombObj = null!;
}

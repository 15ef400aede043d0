using Palisade.Engine;

namespace Palisade.Game;

/// <summary>The widgets of one gun row of the shop, which <see cref="ShopManager"/> fills from the saved progress.</summary>
[Serializable]
public sealed class GunItem
{
    /// <summary>The action control's label: "UnLock" or "Upgrade".</summary>
    public Text lockText = null!;

    /// <summary>The price of the gun's next upgrade.</summary>
    public Text coinText = null!;

    /// <summary>The equip control's label: "Equip" or "UnEquip".</summary>
    public Text equipText = null!;

    /// <summary>The damage bar, through its fill amount.</summary>
    public Image damageProgress = null!;

    /// <summary>The reload bar, through its fill amount.</summary>
    public Image reloadProgress = null!;
}

using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Chooses the leader's gun once, when the battle is created: the first gun whose "Equip_" key holds 1,
/// else gun 0. Its sprite goes on the leader's arms and its bullet template is what the leader fires.
/// </summary>
public class WeaponManager : GameBehaviour
{
    public SpriteRenderer _weaponSpr = null!;
    public Template[] bulletList = Array.Empty<Template>();
    public Sprite[] weaponSprList = Array.Empty<Sprite>();
    public Template currentBullet = null!;

    /// <summary>The equipped gun's number (read by summaries).</summary>
    public int equippedGun;

    protected override void OnCreated()
    {
        int n = 0;
        for (int i = 0; i < Arsenal.Guns; i++)
        {
            if (Store.Read(ProgressKeys.Equip(i)) == 1)
            {
                n = i;
                break;
            }
        }
        equippedGun = n;
        _weaponSpr.Sprite = weaponSprList[n];
        currentBullet = bulletList[n];
    }
}

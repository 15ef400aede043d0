using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Draws objects that stand lower on the battlefield in front of those that stand higher: every
/// sprite of the object and its descendants is shifted by the object's height, 10000 order steps
/// per world unit, keeping their authored orders relative to one another.
/// </summary>
public class SortingLayerBaseOnYAxis : GameBehaviour
{
    public TypeSorting type = TypeSorting.Initial;
    private SpriteRenderer[]? elementSprites;
    private int[] defaultSortingLayers = Array.Empty<int>();
    private float lastPosYAxist;
    private Sequence? updateSpriteSequence;
    private readonly int offset = 10000;

    // Already gathered when Initial ran before the object joined: gathering again would record the
    // shifted orders as the authored ones, and sorts would pile up.
    protected override void OnCreated()
    {
        if (elementSprites is null) Gather();
    }

    protected override void OnEnable()
    {
        switch (type)
        {
            case TypeSorting.Update:
                StartFollowing();
                break;
            case TypeSorting.OneTime:
                SortAt(Transform.Position.Y);
                break;
        }
    }

    protected override void OnDisable()
    {
        if (updateSpriteSequence is not null) StopSequence(updateSpriteSequence);
    }

    /// <summary>Sorts as if the object stood at <paramref name="yAxis"/> and switches to <paramref name="typeSorting"/>.</summary>
    public void Initial(float yAxis, TypeSorting typeSorting)
    {
        type = typeSorting;
        if (updateSpriteSequence is not null) StopSequence(updateSpriteSequence);
        if (elementSprites is null) Gather();
        SortAt(yAxis);
        if (typeSorting != TypeSorting.Update) return;
        StartFollowing();
    }

    private void StartFollowing()
    {
        float y = Transform.Position.Y;
        SortAt(y);
        lastPosYAxist = y;
        updateSpriteSequence = StartSequence(UpdateSprite());
    }

    /// <summary>The re-sorting sequence: one height check per frame, a sort only when the height moved.</summary>
    private IEnumerator<Wait> UpdateSprite()
    {
        while (true)
        {
            float y = Transform.Position.Y;
            if (MathF.Abs(lastPosYAxist - y) > 0.001f) SortAt(y);
            lastPosYAxist = y;
            yield return Wait.NextFrame;
        }
    }

    private void Gather()
    {
        var found = new List<SpriteRenderer>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        elementSprites = found.ToArray();
        defaultSortingLayers = new int[elementSprites.Length];
        for (int i = 0; i < elementSprites.Length; i++) defaultSortingLayers[i] = elementSprites[i].SortingOrder;
    }

    private void SortAt(float y)
    {
        var sprites = elementSprites;
        if (sprites is null) return;
        int t = Steps(y, offset);
        for (int i = 0; i < sprites.Length; i++) sprites[i].SortingOrder = Shift(defaultSortingLayers[i], t);
    }

    /// <summary>Order steps for a height: the product in single precision, truncated toward zero.</summary>
    internal static int Steps(float y, int offset)
    {
        float product = y * (float)offset;
        // Far off the field the product leaves the int range: hold it at the nearest end instead of
        // letting the conversion's edge cases decide (a NaN height sorts as height 0).
        if (float.IsNaN(product)) return 0;
        if (product >= 2147483647f) return int.MaxValue;
        if (product <= -2147483648f) return int.MinValue;
        return (int)product;
    }

    /// <summary>The authored order less the steps, held at the ends of the int range rather than wrapping round.</summary>
    internal static int Shift(int authored, int steps)
    {
        long r = (long)authored - steps;
        return r > int.MaxValue ? int.MaxValue : r < int.MinValue ? int.MinValue : (int)r;
    }
}

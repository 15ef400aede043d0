namespace Palisade.Engine;

/// <summary>
/// Which layers' colliders meet: a pair of colliders whose layers do not meet is never tested and
/// never reported, so a scene can leave out the overlaps none of its behaviours reacts to (a crowd
/// of enemies brushing past one another). Symmetric; every layer meets every layer until told
/// otherwise. A layer index outside 0 to 31 has no row and meets every layer.
/// </summary>
/// <remarks>
/// Changes take effect at the next physics step. Two colliders that overlap while their layers
/// stop meeting have parted; should the layers meet again while they still overlap, the contact
/// begins anew.
/// </remarks>
public sealed class LayerContactMatrix
{
    private const int LayerCount = 32;
    private const uint Everything = uint.MaxValue;

    // Bit j of row i: layer i meets layer j.
    private readonly uint[] _rows = new uint[LayerCount];

    public LayerContactMatrix() => MeetAll();

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet.</summary>
    public bool Meets(int a, int b) => (MaskOf(a) & BitOf(b)) != 0 || (MaskOf(b) & BitOf(a)) != 0;

    /// <summary>Lets the two layers meet or keeps them apart (both ways round; a layer may be given twice).</summary>
    public void Set(int a, int b, bool meet)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        if (meet)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
    }

    /// <summary>Every layer meets every layer (the starting state).</summary>
    public void MeetAll() => Array.Fill(_rows, Everything);

    /// <summary>The layers that <paramref name="layer"/> meets, as a layer mask.</summary>
    internal uint MaskOf(int layer) => (uint)layer < LayerCount ? _rows[layer] : Everything;

    /// <summary>The layer's bit in a mask; a layer without a row stands in every mask.</summary>
    internal static uint BitOf(int layer) => (uint)layer < LayerCount ? 1u << layer : Everything;

    private static void Check(int layer, string name)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(name, layer, "A layer index is 0 to 31.");
    }
}

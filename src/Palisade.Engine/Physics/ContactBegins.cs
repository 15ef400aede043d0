namespace Palisade.Engine;

/// <summary>Contacts that began in a step: each pair's key (lower id, higher id) and its slots (lower, higher).</summary>
internal sealed class ContactBegins
{
    private ulong[] _keys = new ulong[64];
    private ulong[] _slots = new ulong[64];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(int slotA, uint idA, int slotB, uint idB)
    {
        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, _keys.Length * 2);
            Array.Resize(ref _slots, _keys.Length);
        }
        bool aFirst = idA < idB;
        _keys[Count] = aFirst ? ((ulong)idA << 32) | idB : ((ulong)idB << 32) | idA;
        _slots[Count++] = aFirst ? ((ulong)(uint)slotA << 32) | (uint)slotB : ((ulong)(uint)slotB << 32) | (uint)slotA;
    }

    /// <summary>Puts the contacts in order of the colliders' ids: the same run gives the same order.</summary>
    public void Sort()
    {
        if (Count > 1) _keys.AsSpan(0, Count).Sort(_slots.AsSpan(0, Count));
    }

    public (uint IdLow, uint IdHigh, int SlotLow, int SlotHigh) this[int i]
    {
        get
        {
            ulong key = _keys[i], slots = _slots[i];
            return ((uint)(key >> 32), (uint)key, (int)(slots >> 32), (int)(uint)slots);
        }
    }
}

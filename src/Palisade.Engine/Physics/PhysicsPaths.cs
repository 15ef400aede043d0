namespace Palisade.Engine;

/// <summary>TEMPORARY: switches between the old and new step paths for one interleaved benchmark run.</summary>
internal static class PhysicsPaths
{
    public static bool SlotRecords = true;
    public static bool CachedReceivers = true;
}

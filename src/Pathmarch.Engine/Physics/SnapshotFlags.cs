namespace Pathmarch.Engine;

/// <summary>What a <see cref="ColliderSnapshot"/> notes about each collider at the moment it was taken.</summary>
[Flags]
internal enum SnapshotFlags : byte
{
    None = 0,

    /// <summary>Enabled, on an object active in the hierarchy.</summary>
    Live = 1,

    Trigger = 2,
}

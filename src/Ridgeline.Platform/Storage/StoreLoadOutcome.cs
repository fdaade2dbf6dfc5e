namespace Ridgeline.Platform.Storage;

/// <summary>What the store found on disk when it was opened.</summary>
public enum StoreLoadOutcome
{
    /// <summary>Neither the file nor its backup existed: a first run.</summary>
    Fresh,
    /// <summary>The main file was read.</summary>
    Loaded,
    /// <summary>The main file was missing or damaged; the backup was read.</summary>
    RecoveredFromBackup,
    /// <summary>No whole file was found and at least one was damaged; the damaged ones were kept aside.</summary>
    StartedEmptyAfterDamage,
    /// <summary>
    /// A file is there but cannot be read (no permission, a device fault). What could be read runs in memory and
    /// nothing is written this session, so the unread file, which may hold the newest progress, is not replaced.
    /// </summary>
    ReadOnly,
    /// <summary>No folder (in-memory store, or the folder could not be created); nothing is read or written.</summary>
    MemoryOnly,
}

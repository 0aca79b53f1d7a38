namespace Gallop.Platform;

/// <summary>What came of reading one of the game's files.</summary>
public enum FileReadStatus
{
    /// <summary>The bytes were read; whether they make sense is the caller's question.</summary>
    Ok,
    /// <summary>No file there: a first launch.</summary>
    Missing,
    /// <summary>
    /// The file is there but cannot be read now (permissions, a lock, an I/O error, not a regular file). It may be
    /// perfectly good, so it is left alone and never overwritten this run.
    /// </summary>
    Unreadable,
    /// <summary>The content is not what the game writes; only this is moved aside.</summary>
    Damaged,
    /// <summary>Larger than any file the game writes; not read, moved aside like damage.</summary>
    TooLarge,
}

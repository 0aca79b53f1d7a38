namespace Gallop.Platform;

/// <summary>
/// The outcome of <see cref="SafeFile.ReadBytes"/> or <see cref="SafeFile.ReadText"/>: the content when
/// <see cref="Status"/> is <see cref="FileReadStatus.Ok"/>, otherwise a short reason fit for the log.
/// </summary>
public readonly struct FileReadResult
{
    public FileReadStatus Status { get; init; }
    public byte[]? Bytes { get; init; }
    public string? Text { get; init; }
    /// <summary>Why the file was not read; never more than a short excerpt of its content.</summary>
    public string Problem { get; init; }

    public bool IsOk => Status == FileReadStatus.Ok;

    /// <summary>Damaged or too large: the file should be kept aside and the caller should start from defaults.</summary>
    public bool ShouldMoveAside => Status is FileReadStatus.Damaged or FileReadStatus.TooLarge;

    internal static FileReadResult Fail(FileReadStatus status, string problem) => new() { Status = status, Problem = problem };
}

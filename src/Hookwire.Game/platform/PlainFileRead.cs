namespace Hookwire.Platform;

/// <summary>The outcome of <see cref="PlainFile.Read"/>: the bytes, or why there are none.</summary>
public readonly record struct PlainFileRead(PlainFileStatus Status, byte[] Bytes, string Problem)
{
    public static PlainFileRead Missing => new(PlainFileStatus.Missing, [], string.Empty);

    public static PlainFileRead Refused(string problem) => new(PlainFileStatus.Refused, [], problem);
}

namespace Halvex.Cobbleway;

/// <summary>
/// A log line with one whole number in it, formatted once per number for the small numbers that
/// come up all the time (list counts), so writing it on a busy path allocates nothing.
/// </summary>
internal sealed class CountedLogLine
{
    const int CACHED = 64;

    readonly string format;
    readonly string?[] lines = new string?[CACHED];

    public CountedLogLine(string format) { this.format = format; }

    public string For(int number)
    {
        if (number < 0 || number >= CACHED) return string.Format(format, number);
        return lines[number] ??= string.Format(format, number);
    }
}

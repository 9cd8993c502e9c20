using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Cobbleway.Engine;

/// <summary>
/// Builds an interpolated log line ($"Passenger {id} arrived") into a pooled buffer, and only
/// when some sink listens, so a log line on a busy path allocates nothing. Numbers are written
/// with the invariant culture, as everywhere in the game.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    char[]? buffer;
    int length;

    public LogLine(int literalLength, int formattedCount, out bool isEnabled)
        : this(literalLength, formattedCount, Log.HasSinks, out isEnabled) { }

    internal LogLine(int literalLength, int formattedCount, bool enabled, out bool isEnabled)
    {
        isEnabled = enabled;
        buffer = isEnabled ? ArrayPool<char>.Shared.Rent(Math.Max(64, literalLength + formattedCount * 12)) : null;
        length = 0;
    }

    internal readonly ReadOnlySpan<char> Text => buffer == null ? default : buffer.AsSpan(0, length);

    public void AppendLiteral(string value) => AppendSpan(value.AsSpan());

    public void AppendFormatted(string? value) => AppendSpan(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value) => AppendSpan(value);

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        if (buffer == null) return;
        // The cast without a pattern variable lets the JIT call a struct's TryFormat without boxing it.
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(buffer.AsSpan(length), out written, format, CultureInfo.InvariantCulture)) Grow(buffer.Length);
            length += written;
            return;
        }
        string? s = value is IFormattable ? ((IFormattable)value).ToString(format, CultureInfo.InvariantCulture) : value?.ToString();
        AppendSpan(s.AsSpan());
    }

    void AppendSpan(ReadOnlySpan<char> s)
    {
        if (buffer == null) return;
        if (length + s.Length > buffer.Length) Grow(s.Length);
        s.CopyTo(buffer.AsSpan(length));
        length += s.Length;
    }

    void Grow(int atLeast)
    {
        char[] bigger = ArrayPool<char>.Shared.Rent(Math.Max(buffer!.Length * 2, length + atLeast));
        buffer.AsSpan(0, length).CopyTo(bigger);
        ArrayPool<char>.Shared.Return(buffer);
        buffer = bigger;
    }

    internal void Release()
    {
        if (buffer != null) ArrayPool<char>.Shared.Return(buffer);
        buffer = null;
        length = 0;
    }
}

/// <summary>
/// A debug line ($"Passenger {id} arrived"): built only when some sink takes debug lines, so the
/// per-passenger and per-vehicle lines cost nothing in a normal run.
/// </summary>
[InterpolatedStringHandler]
public ref struct DebugLogLine
{
    internal LogLine line;

    public DebugLogLine(int literalLength, int formattedCount, out bool isEnabled)
    {
        line = new LogLine(literalLength, formattedCount, Log.IsDebugEnabled, out isEnabled);
    }

    public void AppendLiteral(string value) => line.AppendLiteral(value);
    public void AppendFormatted(string? value) => line.AppendFormatted(value);
    public void AppendFormatted(ReadOnlySpan<char> value) => line.AppendFormatted(value);
    public void AppendFormatted<T>(T value) => line.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => line.AppendFormatted(value, format);
}

using System.Runtime.CompilerServices;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// Game-clock values are local wall-clock readings in seconds, so a daylight-saving change moves
// them an hour against real time. Stored times keep that scale; the arithmetic between two of
// them goes through real (UTC) seconds, where the hour does not exist.
public static partial class Utils
{
    static TimeZoneInfo clockZone = TimeZoneInfo.Local;
    // The same instant as BASE_TIME, set here too: the two files' static fields may start in either order.
    static DateTime baseWall = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime();
    const double MaxClockSeconds = 2e11;

    /// <summary>
    /// The time zone the game clock reads its local time in: the device's, or a fixed one for a
    /// repeatable run (a seeded headless game, the simulator) and for tests of daylight-saving time.
    /// </summary>
    public static TimeZoneInfo ClockZone
    {
        get => clockZone;
        set
        {
            clockZone = value ?? TimeZoneInfo.Local;
            baseWall = DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, clockZone), DateTimeKind.Local);
        }
    }

    /// <summary>Real seconds since 1970 at the moment a game-clock value was read.</summary>
    public static double ToRealSeconds(double gameTime)
    {
        if (!double.IsFinite(gameTime)) return gameTime;
        DateTime wall = DateTime.SpecifyKind(baseWall.AddSeconds(Math.Clamp(gameTime, -MaxClockSeconds / 4, MaxClockSeconds)), DateTimeKind.Unspecified);
        // The hour skipped in spring never shows on a clock; a reading inside it is taken as just after.
        if (clockZone.IsInvalidTime(wall)) wall = wall.AddHours(1);
        return (TimeZoneInfo.ConvertTimeToUtc(wall, clockZone) - DateTime.UnixEpoch).TotalSeconds;
    }

    /// <summary>The game-clock value (whole seconds) a clock shows at a moment given in real seconds since 1970.</summary>
    public static double FromRealSeconds(double realSeconds)
    {
        if (!double.IsFinite(realSeconds)) return realSeconds;
        DateTime utc = DateTime.UnixEpoch.AddSeconds(Math.Clamp(realSeconds, -MaxClockSeconds / 4, MaxClockSeconds));
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(utc, clockZone);
        return Math.Round((local - baseWall).TotalSeconds, MidpointRounding.ToEven);
    }

    /// <summary>Real seconds from one game-clock time to another, whatever daylight-saving change lies between.</summary>
    public static double ElapsedSeconds(double fromGameTime, double toGameTime) =>
        ToRealSeconds(toGameTime) - ToRealSeconds(fromGameTime);

    /// <summary>The game-clock time <paramref name="seconds"/> real seconds after <paramref name="gameTime"/>.</summary>
    public static double AddRealSeconds(double gameTime, double seconds) => FromRealSeconds(ToRealSeconds(gameTime) + seconds);

    /// <summary>Now on the game clock of the world: see <see cref="GameClock"/>.</summary>
    public static double GameNow(World world) => GameClock.Of(world).Now();
}

/// <summary>
/// The game clock of one world: the device's local time as <see cref="Utils.GetUnixTime"/> gives
/// it, except that it never runs backwards. While the device clock reads earlier than the latest
/// time the game has seen (set back, or earlier than the last save), game time goes on from that
/// latest time at the pace time really passes; once the device clock is put right, game time
/// follows it again. So a clock moved back grants no boost time and no offline income, and a
/// clock put right leaves nothing ahead. Daylight-saving changes are no jumps here: they move the
/// local reading, not real time.
/// </summary>
public sealed class GameClock
{
    static readonly ConditionalWeakTable<World, GameClock> clocks = new();

    readonly World world;
    double latestReal = double.NegativeInfinity;
    double lastDevice = double.NaN;
    long lastTicks;
    bool behindNow;
    /// <summary>Seconds the device clock has been set back in this run.</summary>
    double behind;

    GameClock(World world) { this.world = world; }

    public static GameClock Of(World world) => clocks.GetValue(world, static w => new GameClock(w));

    /// <summary>How far the device clock was set back in this run, in seconds.</summary>
    public double SetBackSeconds => behind;

    public double Now()
    {
        double device = DeviceRealSeconds();
        long ticks = Environment.TickCount64;
        double step = device - lastDevice;
        if (step < 0) behind -= step;
        if (device >= latestReal)
        {
            latestReal = device;
            behindNow = false;
        }
        else
        {
            if (!behindNow && latestReal - device >= 2)
                Log.Warning($"GameClock - the device clock reads {latestReal - device:0} s earlier than the game has seen; game time goes on from there");
            behindNow = true;
            // Only the time that really passed moves game time on: a jump of the device clock
            // while it is behind is a clock change, not time.
            if (step > 0) latestReal += Math.Min(step, (ticks - lastTicks) / 1000.0 + 1);
        }
        lastDevice = device;
        lastTicks = ticks;
        return Utils.FromRealSeconds(latestReal);
    }

    /// <summary>A time the game already saw (the last save): game time never reads earlier.</summary>
    public void NotBefore(double gameTime)
    {
        if (!double.IsFinite(gameTime) || gameTime <= 0) return;
        double real = Utils.ToRealSeconds(gameTime);
        if (real > latestReal) latestReal = real;
    }

    double DeviceRealSeconds()
    {
        DateTime now = world.clock.Now;
        if (now.Kind == DateTimeKind.Utc) return (now - DateTime.UnixEpoch).TotalSeconds;
        TimeZoneInfo zone = Utils.ClockZone;
        DateTime wall = DateTime.SpecifyKind(now, DateTimeKind.Unspecified);
        // In the hour an autumn change shows twice, the reading that carries on from the last one is meant.
        if (zone.IsAmbiguousTime(wall)) return ResolveAmbiguous(zone, wall);
        return Utils.ToRealSeconds(Utils.GetUnixTime(now));
    }

    double ResolveAmbiguous(TimeZoneInfo zone, DateTime wall)
    {
        TimeSpan[] offsets = zone.GetAmbiguousTimeOffsets(wall);
        double best = double.NaN, latest = double.NegativeInfinity;
        foreach (TimeSpan offset in offsets)
        {
            double real = (wall - offset - DateTime.UnixEpoch).TotalSeconds;
            latest = Math.Max(latest, real);
            if (real >= latestReal - 2 && !(real >= best)) best = real;
        }
        return double.IsNaN(best) ? latest : best;
    }
}

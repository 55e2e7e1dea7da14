using Microsoft.AspNetCore.Builder;
using net.Tallowfen.Copperpan.TimeService;

namespace Copperpan.Headless.Tests;

/// <summary>The project's own time service, in this process on a free loopback port, telling the time a test sets.</summary>
public sealed class TimeServiceRunner : IDisposable
{
    private readonly WebApplication app;

    private TimeServiceRunner(WebApplication app, SetTime time)
    {
        this.app = app;
        Time = time;
    }

    public SetTime Time { get; }

    /// <summary>The address the game asks.</summary>
    public string Url { get; private set; } = string.Empty;

    /// <summary>Requests answered so far.</summary>
    public int Requests => Time.Reads;

    public static TimeServiceRunner Start(DateTime utc)
    {
        var time = new SetTime { Now = new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)) };
        var app = TimeServiceApp.Build(["--urls", "http://127.0.0.1:0"], time);
        app.StartAsync().GetAwaiter().GetResult();
        return new TimeServiceRunner(app, time) { Url = app.Urls.First().TrimEnd('/') + "/" };
    }

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>A clock that says what it is told.</summary>
    public sealed class SetTime : TimeProvider
    {
        private long ticks;
        private int reads;

        public DateTimeOffset Now
        {
            get => new(Interlocked.Read(ref ticks), TimeSpan.Zero);
            set => Interlocked.Exchange(ref ticks, value.UtcTicks);
        }

        public int Reads => Volatile.Read(ref reads);

        public override DateTimeOffset GetUtcNow()
        {
            Interlocked.Increment(ref reads);
            return Now;
        }
    }
}

using System.Globalization;

namespace net.Tallowfen.Copperpan.TimeService;

/// <summary>
/// The game's time service: a plain GET of <c>/</c> answers the current Unix time in whole seconds
/// as decimal text, which is all the daily free-diamond check reads. It listens on
/// <see cref="DefaultUrl"/> unless <c>--urls</c> (or <c>ASPNETCORE_URLS</c>) says otherwise.
/// </summary>
public static class TimeServiceApp
{
    /// <summary>Where it listens by default; the game's default time-service address points here.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5280";

    /// <summary>Builds the service; <paramref name="time"/> replaces the system clock (tests).</summary>
    public static WebApplication Build(string[] args, TimeProvider? time = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }

        // One line when it starts listening, not one per request.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        // A failed start comes back as the exception the caller reports; not also as a logged stack.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        var app = builder.Build();
        app.MapGet("/", (TimeProvider clock) =>
            Results.Text(clock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture), "text/plain"));
        return app;
    }
}

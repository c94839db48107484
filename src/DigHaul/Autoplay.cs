using DigHaul.Content.Autopilot;
using DigHaul.Platform;

namespace DigHaul;

/// <summary>--level N --autoplay --headless: the autopilot plays the level as fast as the machine runs and says how it went.</summary>
internal static class Autoplay
{
    /// <summary>An hour of game time: a level that has not ended by then never will.</summary>
    private const int MaxFrames = 60 * 60 * 60;

    public static int RunHeadless(HeadlessHost host, int? frames)
    {
        var pilot = Autopilot.Install(host.Engine);
        var limit = frames ?? MaxFrames;
        for (var i = 0; i < limit && pilot.Result is null && !host.Engine.QuitRequested; i++)
            host.RunFrames(1);
        if (pilot.Result is not { } result)
        {
            Console.WriteLine($"autoplay: the level did not end within {limit} frames");
            return 3;
        }
        Console.WriteLine(result.ToString());
        return result.Outcome == AutopilotOutcome.Won ? 0 : 3;
    }
}

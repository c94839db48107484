namespace DigHaul.Content.Scenes;

/// <summary>The words of the help panels.</summary>
internal static class HelpText
{
    public const string Menu =
        "Each job opens with a briefing: tap it to read it all, tap again to start.\n" +
        "Follow the arrow and the distance readout to the next target.\n\n" +
        "EXCAVATOR   drive: Up / Down arrows, steer: Left / Right arrows\n" +
        "            arm lever: R / F    body lever: Q / E    wrist lever: T / G\n" +
        "            hand brake: H (in a work zone)\n" +
        "TRUCK       forward: S, brake and reverse: W, steer: A / D\n\n" +
        "In a work zone set the hand brake, lower the bucket into the sand and\n" +
        "touch the dumpster or the truck bed with the full bucket to pour it.\n" +
        "Watch the fuel gauge and the damage bar: an empty tank or a wreck ends the job.";
}

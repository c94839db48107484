/*
 * Builds the controls help as one string, naming most keys through the bindings' own text instead
 * of fixed words. Nothing is cached: each read of the menu text formats it again from the current
 * bindings, so a rebound key shows at the next read, while a string fetched earlier keeps the old
 * names.
 */
using DigHaul.Game.Controls;

namespace DigHaul.Content.Scenes;

/// <summary>The words of the help panels.</summary>
internal static class HelpText
{
    /// <summary>The menu's help, with the keys as they are bound now.</summary>
    public static string Menu => Keys(Bindings.Current);

    /// <summary>
    /// The columns are made of spaces: each vehicle heading is padded to 12 characters, and its
    /// continuation lines open with 12 spaces, so a longer heading needs all of them widened. Enter
    /// is typed in, so rebinding leaves it unchanged.
    /// </summary>
    private static string Keys(Bindings b) =>
        "Each job opens with a briefing: tap it (or press Enter) to read it all, again to start.\n" +
        "Follow the arrow and the distance readout to the next target.\n\n" +
        $"EXCAVATOR   drive: {b.KeysText(PlayerAction.ExcavatorForward)} and {b.KeysText(PlayerAction.ExcavatorReverse)}, steer: {b.KeysText(PlayerAction.ExcavatorLeft)} and {b.KeysText(PlayerAction.ExcavatorRight)}\n" +
        $"            arm lever: {b.KeysText(PlayerAction.ArmUp)} / {b.KeysText(PlayerAction.ArmDown)}    body lever: {b.KeysText(PlayerAction.SwingLeft)} / {b.KeysText(PlayerAction.SwingRight)}    wrist lever: {b.KeysText(PlayerAction.WristCurl)} / {b.KeysText(PlayerAction.WristDump)}\n" +
        $"            hand brake: {b.KeysText(PlayerAction.HandBrake)} (in a work zone)\n" +
        $"TRUCK       forward: {b.KeysText(PlayerAction.TruckForward)}, brake and reverse: {b.KeysText(PlayerAction.TruckBrake)}, steer: {b.KeysText(PlayerAction.TruckLeft)} and {b.KeysText(PlayerAction.TruckRight)}\n" +
        $"ANY         view: {b.KeysText(PlayerAction.CameraView)}, pause: {b.KeysText(PlayerAction.Pause)}, controls: {b.KeysText(PlayerAction.Help)}; a gamepad works too\n\n" +
        "In a work zone set the hand brake, lower the bucket into the sand and\n" +
        "touch the dumpster or the truck bed with the full bucket to pour it.\n" +
        "Watch the fuel gauge and the damage bar: an empty tank or a wreck ends the job.";
}

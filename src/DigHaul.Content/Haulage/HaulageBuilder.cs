/*
 * Trailers are spawned first, each also fitting its truck with a hitch, and remembered by id;
 * cargo is then placed on the trailer or, failing that, the truck its vehicle key names.
 */
using DigHaul.Content.Levels;
using DigHaul.Content.Scenes;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Haulage;

/// <summary>Places a level's trailers beside their trucks and its machinery on the decks that carry it.</summary>
internal static class HaulageBuilder
{
    public static void Place(LevelFile level, HeightGrid ground, LevelVehicles vehicles)
    {
        var trailers = new Dictionary<string, (HaulagePrefabs.Trailer Made, LevelVehicle Truck)>(StringComparer.Ordinal);
        foreach (var spec in level.Trailers)
        {
            var truck = vehicles[spec.Truck];
            var made = HaulagePrefabs.SpawnTrailer(spec, ground, truck);
            // A trailer without an id still spawns, but no cargo can name it; a repeated id keeps
            // the later trailer.
            if (!string.IsNullOrEmpty(spec.Id))
                trailers[spec.Id] = (made, truck);
        }
        // PlaceCargo needs a deck's loads together to space them: two loads 2 long on a 5.8 deck
        // leave three gaps of 0.6.
        foreach (var group in level.Cargo.GroupBy(c => c.Vehicle, StringComparer.Ordinal))
        {
            var loads = group.ToList();
            // A trailer's id wins over a vehicle's equal one.
            if (trailers.TryGetValue(group.Key, out var trailer))
            {
                // Machinery on a trailer is the towing truck's to lose.
                HaulagePrefabs.PlaceCargo(loads, trailer.Made.Root, trailer.Made.Model.Anchor("Cargo"), trailer.Made.DeckSize, trailer.Truck.Truck!);
            }
            else
            {
                var truck = vehicles[group.Key];
                HaulagePrefabs.PlaceCargo(loads, truck.Root, truck.Model!.Anchor("Cargo"), HaulagePrefabs.TruckDeckSize, truck.Truck!);
            }
        }
    }

}

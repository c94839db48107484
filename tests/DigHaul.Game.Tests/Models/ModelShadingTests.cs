using DigHaul.Content.Models;

namespace DigHaul.Game.Tests.Models;

public sealed class ModelShadingTests
{
    [Fact]
    public void Builders_shading_one_shared_model_at_once_each_read_it_whole_and_shaded()
    {
        // Levels are built side by side from one model per kind of vehicle: each builder bakes
        // it first, then walks its parts, and must never see them half swapped or still unshaded.
        for (var round = 0; round < 3; round++)
        {
            var model = ExcavatorModel.Build();
            using var start = new Barrier(4);
            var failures = new List<string>();
            var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                try
                {
                    ModelShading.Bake(model);
                    var bare = model.Parts.Where(p => p.Mesh is { Surfaces: null } && p.Surface is not (PartSurface.Sand or PartSurface.Lamp)).Select(p => p.Name).ToList();
                    if (bare.Count > 0)
                        lock (failures)
                            failures.Add($"builder {i} saw {string.Join(", ", bare)} unshaded");
                }
                catch (InvalidOperationException e)
                {
                    lock (failures)
                        failures.Add($"builder {i}: {e.Message}");
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            Assert.Empty(failures);
        }
    }
}

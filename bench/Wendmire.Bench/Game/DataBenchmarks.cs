using BenchmarkDotNet.Attributes;
using Wendmire.Game.Data;

namespace Wendmire.Bench.Game;

/// <summary>
/// The item and text lookups the HUD, inventory and hints make every frame, over every catalogue id, so a slow
/// branch of the tables shows up.
/// </summary>
[MemoryDiagnoser]
public class DataBenchmarks
{
    private int[] ids = [];

    [GlobalSetup]
    public void Setup()
    {
        ids = ItemCatalogue.ids.ToArray();
        _ = LocalizedText.languageCode; // fill the text table before measuring
    }

    [Benchmark(OperationsPerInvoke = 320)]
    public int NamesOfEveryItem()
    {
        int n = 0;
        foreach (var id in ids) n += ItemNames.getName(id).Length;
        return n;
    }

    [Benchmark(OperationsPerInvoke = 320)]
    public int DescriptionsOfEveryItem()
    {
        int n = 0;
        foreach (var id in ids) n += ItemDescriptions.getDescription(id, "").Length;
        return n;
    }

    [Benchmark(OperationsPerInvoke = 320)]
    public int WeightsOfEveryItem()
    {
        int n = 0;
        foreach (var id in ids) n += ItemWeights.getWeight(id);
        return n;
    }

    [Benchmark]
    public int UiTextByKey() => LocalizedText.get(TextKey.itemAdded).Length;
}

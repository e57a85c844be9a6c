using BenchmarkDotNet.Attributes;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Bench.Game;

/// <summary>
/// What the frame after a world save pays: the barricades of every region of a map (32 x 32, a kilobyte each),
/// the structures and the vehicles were just saved (outside the measurement). The baseline's frame ends the way
/// the game's did when saves sat in the preference file: the whole store rewritten and synced to disk on the main
/// thread. With the save store the frame only takes a snapshot and hands the writing to the background worker.
/// Each iteration waits for the background writes outside the measured frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, unrollFactor: 1)]
[IterationCount(20)]
public class WorldSaveBenchmarks
{
    private HeadlessHost host = null!;
    private string dataDir = null!;
    private PreferenceStore oldStore = null!;
    private string[] regionTexts = null!;
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "wendmire-bench-" + Guid.NewGuid().ToString("N"));
        // No interval: every measured frame starts a write, the worst case for the frame.
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir, StorageFlushSeconds = 0 });
        ServerConfig.map = 1;
        oldStore = new PreferenceStore(Path.Combine(dataDir, "old-preferences.txt"));
        regionTexts = new string[NetworkRegions.REGION_X * NetworkRegions.REGION_Y];
        var random = new Random(7);
        for (int i = 0; i < regionTexts.Length; i++)
        {
            var chars = new char[1024];
            for (int c = 0; c < chars.Length; c++) chars[c] = (char)random.Next(0x20, 0x7F);
            regionTexts[i] = new string(chars);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }

    [IterationCleanup]
    public void WaitForTheDisk() => host.Runtime.Storage.WaitForWrites();

    /// <summary>A fresh text per round, so every save really changes the store.</summary>
    private string Text(int region) => regionTexts[region] + round;

    [IterationSetup(Target = nameof(Frame_writing_saves_kept_in_the_preference_file))]
    public void SaveIntoThePreferenceFile()
    {
        round++;
        for (int x = 0; x < NetworkRegions.REGION_X; x++)
            for (int y = 0; y < NetworkRegions.REGION_Y; y++)
                oldStore.SetString("barricades_" + x + "_" + y + "_1", Text(x * NetworkRegions.REGION_Y + y));
        oldStore.SetString("structures_1", Text(0));
        oldStore.SetString("vehicles_1", Text(1));
    }

    [IterationSetup(Target = nameof(Frame_after_a_world_save_in_the_save_store))]
    public void SaveIntoTheSaveStore()
    {
        round++;
        for (int x = 0; x < NetworkRegions.REGION_X; x++)
            for (int y = 0; y < NetworkRegions.REGION_Y; y++)
                SaveStorage.saveBarricades(x, y, Text(x * NetworkRegions.REGION_Y + y));
        SaveStorage.saveStructures(Text(0));
        SaveStorage.saveVehicles(Text(1));
    }

    /// <summary>The frame as it was: its end rewrote the changed store and synced it before the next frame.</summary>
    [Benchmark(Baseline = true)]
    public void Frame_writing_saves_kept_in_the_preference_file()
    {
        host.StepFrame();
        oldStore.Flush();
    }

    [Benchmark]
    public void Frame_after_a_world_save_in_the_save_store() => host.StepFrame();
}

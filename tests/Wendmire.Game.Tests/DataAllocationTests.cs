/*
 * Runs the per-frame data lookups over catalogue ids, four extra ids and each text key, once per
 * language code, and requires zero bytes allocated. The helper warms the lookups up before it
 * measures them.
 */
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>Names, descriptions and texts are read every frame; reading them must not allocate.</summary>
public class DataAllocationTests
{
    private static long allocatedBy(Action lookups)
    {
        lookups(); // first run: type set-up and the table fill
        lookups();
        // The counter covers the current thread only, so tests running in parallel on other
        // threads don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        lookups();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("RU")]
    [InlineData("UA")]
    [InlineData("CN")]
    [InlineData("ru")]
    public void PerFrameLookupsAllocateNothing(string code)
    {
        using var _ = LanguageScope.fill(code);
        // Built outside the lambda, because an array created inside it would count as an
        // allocation.
        int[] ids = [.. ItemCatalogue.ids, -1, 20, 1006, 30000];
        TextKey[] keys = Enum.GetValues<TextKey>();
        // Adding each result here keeps the lookups' values in use, and the last assertion reads
        // the total.
        long sink = 0;
        long bytes = allocatedBy(() =>
        {
            foreach (int id in ids)
            {
                sink += ItemNames.getName(id).Length;
                sink += ItemDescriptions.getDescription(id, "f").Length;
                sink += ItemDescriptions.getDescription(id, null).Length;
                sink += ItemWeights.getWeight(id) + ItemCategory.getCategory(id);
                sink += ItemSounds.getBaseId(id) + EquipAnimations.getModelId(id) + EquipAnimations.getAnimations(id).Length;
                sink += BarricadeInfo.getDestroySound(id).Length + (ItemStacking.isStackable(id) ? 1 : 0);
            }
            foreach (TextKey key in keys) sink += LocalizedText.get(key).Length;
            sink += LocalizedText.cancelButton.Length + LocalizedText.languageCode.Length;
        });
        Assert.Equal(0, bytes);
        Assert.True(sink != 0);
    }
}

using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>One map the game is played on: its scene name, map index, size and what its loot points cover.</summary>
public sealed record MapInfo(string name, int index, float size, int seed, Func<Scene, IEnumerable<float>> build, IReadOnlyList<string> lootCategories)
{
    /// <summary>Half the side of the square a player can reach.</summary>
    public float playableHalf => LevelBuild.playableHalf(size);
}

/// <summary>
/// The scenes the game is played in, built from code: the menu with its backdrop, and the maps, each from its
/// own fixed seed in steps that report their progress.
/// </summary>
public static class ContentScenes
{
    /// <summary>
    /// Loot categories that loot points carry: all of the loot tables' categories but the two that only
    /// creatures drop (a killed deer or pig drops its own).
    /// </summary>
    public static readonly string[] pointCategories =
    [
        "civilian", "farm", "food", "fire", "police", "medical", "construction", "garage", "gear", "military", "rare",
        "clothes", "botanist", "arenaCenter", "militia", "nature", "butcher",
    ];

    public static readonly string[] creatureCategories = ["deer", "pig"];

    /// <summary>The everyday finds the tutorial's yard teaches with.</summary>
    public static readonly string[] tutorialCategories =
        ["civilian", "food", "clothes", "medical", "construction", "farm", "botanist", "fire", "gear", "nature"];

    public static readonly MapInfo[] maps =
    [
        new(TutorialMap.NAME, 0, TutorialMap.SIZE, TutorialMap.SEED, TutorialMap.build, tutorialCategories),
        new(PeiMap.NAME, 1, PeiMap.SIZE, PeiMap.SEED, PeiMap.build, pointCategories),
        new(ArenaMap.NAME, 2, ArenaMap.SIZE, ArenaMap.SEED, ArenaMap.build, pointCategories),
        new(ArizonaMap.NAME, 3, ArizonaMap.SIZE, ArizonaMap.SEED, ArizonaMap.build, pointCategories),
    ];

    public static MapInfo? map(string name) => Array.Find(maps, m => m.name == name);

    public static void registerAll(SceneManager scenes)
    {
        scenes.Register(MenuNames.SCENE, MenuScene.build);
        foreach (var m in maps) scenes.Register(m.name, m.build);
        WidgetGallery.register(scenes);
    }
}

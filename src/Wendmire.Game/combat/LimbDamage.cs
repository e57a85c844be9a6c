using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>How hard a hit on each limb class counts, for players and creatures, by the game mode.</summary>
public static class LimbDamage
{
    private static readonly float[] player = [0.1f, 0.3f, 0.1f, 0.3f, 1.05f, 0.6f];
    private static readonly float[] playerHardcore = [0.25f, 0.4f, 0.25f, 0.4f, 1.2f, 0.95f];
    private static readonly float[] creature = [0.2f, 0.4f, 0.2f, 0.4f, 1.55f, 0.6f];
    private static readonly float[] creatureHardcore = [0.1f, 0.2f, 0.1f, 0.2f, 1.0f, 0.5f];

    public const int HARDCORE = 2;

    public static float getPlayerFactor(int limb) => factor(ServerConfig.mode == HARDCORE ? playerHardcore : player, limb);
    public static float getAnimalFactor(int limb) => factor(ServerConfig.mode == HARDCORE ? creatureHardcore : creature, limb);

    private static float factor(float[] table, int limb) => (uint)limb < (uint)table.Length ? table[limb] : 1f;

    /// <summary>The word of a limb class in hit messages; empty outside 0..5.</summary>
    public static string limbName(int limb) => limb switch
    {
        0 => "shin",
        1 => "thigh",
        2 => "arm",
        3 => "shoulder",
        4 => "head",
        5 => "chest",
        _ => "",
    };
}

namespace Wendmire.Game;

/// <summary>Reputation ranks: neutral at 0, hero grades above, bandit grades below.</summary>
public static class ReputationRank
{
    /// <summary>Seconds after a spawn during which killing the player changes no reputation.</summary>
    public const int graceTime = 30;

    /// <summary>Resource path of the rank icon for a reputation.</summary>
    public static string getIcon(int reputation)
    {
        if (reputation == 0) return "Textures/Icons/neutral";
        return (reputation > 0 ? "Textures/Icons/hero_" : "Textures/Icons/bandit_") + Grade(Math.Abs((long)reputation));
    }

    /// <summary>The same, under the name the session code uses.</summary>
    public static string getReputationIcon(int reputation) => getIcon(reputation);

    private static char Grade(long magnitude) => magnitude switch
    {
        >= 71 => '5',
        >= 41 => '4',
        >= 21 => '3',
        >= 11 => '2',
        >= 6 => '1',
        _ => '0',
    };
}

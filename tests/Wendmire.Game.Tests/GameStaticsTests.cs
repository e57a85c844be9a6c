using System.Reflection;
using System.Runtime.CompilerServices;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

public class GameStaticsTests : SessionTestBase
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Containers whose content is state, even behind a readonly field.</summary>
    private static readonly Type[] stateContainers =
        [typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>)];

    /// <summary>
    /// Statics that a run never changes, so no reset is owed: each with why. Anything else that a run can
    /// change needs its class's resetStatics(), or a test after another would start from that one's leftovers.
    /// </summary>
    private static readonly Dictionary<Type, string> allowed = new()
    {
        [typeof(GameStatics)] = "the list of resets, found once by reflection over types that never change",
        [typeof(DataLinks)] = "the data tables' hooks into the game, wired once by the boot and the same every run",
        [typeof(LootTables)] = "an index built from the fixed loot tables on first use",
        [typeof(Buildings)] = "a fixed table of sign colours",
        [typeof(SleekIcons)] = "a fixed table of how each icon is drawn",
        [typeof(NetworkObjects)] = "the fixed table of templates the network may build, and who may build each",
        [typeof(CreatureBodies)] = "shared box meshes by size and colour: the same mesh for the same key in every run",
    };

    /// <summary>Fields a run can change: anything assignable (auto-property backing fields too) and readonly collections.</summary>
    private static IEnumerable<FieldInfo> MutableStatics(Type type) => type.GetFields(Statics).Where(f =>
        !f.IsLiteral && (!f.IsInitOnly || (f.FieldType.IsGenericType && stateContainers.Contains(f.FieldType.GetGenericTypeDefinition()))));

    private static IEnumerable<Type> GameTypes() => typeof(GameStatics).Assembly.GetTypes()
        .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<') && !t.IsGenericTypeDefinition);

    [Fact]
    public void Every_game_type_with_mutable_statics_has_a_reset()
    {
        var missing = GameTypes()
            .Where(t => !allowed.ContainsKey(t) && MutableStatics(t).Any() && GameStatics.resetOf(t) is null)
            .Select(t => t.FullName + ": " + string.Join(", ", MutableStatics(t).Select(f => f.Name)))
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.True(missing.Length == 0, "no resetStatics() on:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_allowed_types_still_hold_what_they_are_allowed_for()
    {
        // An allowance for a type that no longer has such statics, or that has a reset now, is stale.
        foreach (var type in allowed.Keys)
        {
            Assert.True(MutableStatics(type).Any(), $"{type.Name} is allowed but has no mutable statics");
            Assert.Null(GameStatics.resetOf(type));
        }
    }

    [Fact]
    public void One_reset_undoes_a_session_across_the_subsystems()
    {
        ServerConfig.map = 3;
        ServerConfig.serverName = "Mine";
        Ocean.level = 12f;
        Movement.isSwimming = true;
        Look.yaw = 90f;
        Equipment.id = 7000;
        Player.checkSpeed = false;
        BanList.addBan("Ann", "77");
        NetworkEvents.addReady(() => { });
        ServerBrowserMenu.typeFilter = 2;

        GameStatics.reset();

        Assert.Equal(1, ServerConfig.map);
        Assert.Equal(ServerConfig.DEFAULT_SERVER_NAME, ServerConfig.serverName);
        Assert.Equal(0f, Ocean.level);
        Assert.False(Movement.isSwimming);
        Assert.Equal(0f, Look.yaw);
        Assert.Equal(-1, Equipment.id);
        Assert.True(Player.checkSpeed);
        Assert.Empty(BanList.bans);
        Assert.Equal(-1, ServerBrowserMenu.typeFilter);
        Assert.Contains(typeof(NetworkEvents), GameStatics.resettableTypes);
        Assert.Equal(GameStatics.resettableTypes.OrderBy(t => t.FullName, StringComparer.Ordinal), GameStatics.resettableTypes);
    }
}

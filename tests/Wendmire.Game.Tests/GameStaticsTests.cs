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
        [typeof(CreatureBodies)] = "shared box meshes by size, colour and distance: the same mesh for the same key in every run",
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

    /// <summary>
    /// A stand-in element for a container of this type, only something to count: a blank value, a text, or null
    /// (an object made without its constructor could hand native code what it never held).
    /// </summary>
    private static object? Sample(Type type) =>
        type == typeof(string) ? "left over" : type.IsValueType ? Activator.CreateInstance(type) : null;

    /// <summary>Collections that outlive a reset on purpose, each with why.</summary>
    private static readonly Dictionary<string, string> kept = new()
    {
        ["Wendmire.Game.AskLimits.all"] = "every ask limit, each made once with its class; the reset empties each limit instead",
    };

    [Fact]
    public void A_reset_empties_every_collection_a_type_with_a_reset_keeps()
    {
        // What a run left in a readonly list or table outlives the run unless the reset clears it: a claim, a record,
        // a player of a room long gone.
        GameStatics.reset();
        var containers = GameTypes().Where(t => GameStatics.resetOf(t) is not null)
            .SelectMany(t => MutableStatics(t).Where(f => f.IsInitOnly).Select(f => (Name: t.FullName + "." + f.Name, Value: f.GetValue(null))))
            .Where(c => c.Value is not null && !kept.ContainsKey(c.Name))
            .ToArray();
        var before = containers.Select(c => Count(c.Value!)).ToArray();
        var filled = containers.Select(c => AddSample(c.Value!)).ToArray();
        GameStatics.reset();
        var left = containers.Where((c, i) => filled[i] && Count(c.Value!) != before[i]).Select(c => c.Name).Order(StringComparer.Ordinal).ToArray();
        Assert.True(left.Length == 0, "not put back by their reset:\n" + string.Join("\n", left));
    }

    private static int Count(object container) => (int)container.GetType().GetProperty("Count")!.GetValue(container)!;

    /// <summary>Adds one stand-in element; false for a container that takes none (a key that cannot be made).</summary>
    private static bool AddSample(object container)
    {
        var type = container.GetType();
        var args = type.GetGenericArguments();
        var definition = type.GetGenericTypeDefinition();
        int count = Count(container);
        if (container is System.Collections.IDictionary table)
        {
            if (Sample(args[0]) is not { } key || table.Contains(key)) return false;
            table.Add(key, Sample(args[1]));
        }
        else if (definition == typeof(Queue<>)) type.GetMethod("Enqueue")!.Invoke(container, [Sample(args[0])]);
        else if (definition == typeof(Stack<>)) type.GetMethod("Push")!.Invoke(container, [Sample(args[0])]);
        else type.GetMethod("Add", [args[0]])!.Invoke(container, [Sample(args[0])]);
        return Count(container) != count;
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

/// <summary>
/// A session test that has ended leaves the statics of a fresh run: the tests on the shared scenes start no session
/// of their own, and a car driven there would stand parked beside the avatar one left as the local player's.
/// </summary>
public class GameStaticsLeftoverTests
{
    private sealed class Held() : HeldAvatarTestBase(5, 2, 50000)
    {
        public GameObject Avatar => avatar;
    }

    [Fact]
    public void A_held_item_test_leaves_no_local_player_and_no_room_behind()
    {
        var held = new Held();
        Assert.Same(held.Avatar, Player.model);
        Assert.True(NetworkManager.isMaster);
        ServerConfig.dedicated = true;

        held.Dispose();

        Assert.Null(Player.model);
        Assert.Null(Player.inventory);
        Assert.False(ServerConfig.dedicated);
        Assert.False(NetworkManager.isMaster);
    }
}

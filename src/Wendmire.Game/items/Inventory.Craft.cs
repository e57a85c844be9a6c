using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Crafting: the master checks the cells the crafting panel offers against the recipe table and the inventory,
/// whatever the panel showed, and consumes and adds in its copy. The same request refills one magazine from
/// another. Every refusal is silent.
/// </summary>
public partial class Inventory
{
    public const string CRAFT_SOUND = "Sounds/General/craft";

    /// <summary>Recipes that need no fire, and recipes that need one.</summary>
    public const int MODE_PLAIN = 0, MODE_FIRE = 1;

    private const int MAGAZINE = 10;

    /// <summary>Crafts from two supply cells and a tool cell (x = -1: no cell): on the master at once, else asked for.</summary>
    public void sendCraft(int ax, int ay, int bx, int by, int tx, int ty, int mode, bool all)
    {
        if (NetworkManager.isMaster) craft(ax, ay, bx, by, tx, ty, mode, all);
        else view?.Call(nameof(askCraft), RpcTarget.MasterClient, ax, ay, bx, by, tx, ty, mode, all);
    }

    [RemoteCallable]
    public void askCraft(int ax, int ay, int bx, int by, int tx, int ty, int mode, bool all, RemoteCallInfo info)
    {
        if (fromOwner(info, nameof(askCraft))) craft(ax, ay, bx, by, tx, ty, mode, all);
    }

    /// <summary>A named cell (x not -1) inside the grid, or no cell at all.</summary>
    private bool usable(int x, int y) => x == -1 || (inGrid(x, y) && !items[x, y].isEmpty);

    private int idAt(int x, int y) => x == -1 ? -1 : items[x, y].getId();
    private int amountAt(int x, int y) => x == -1 ? 0 : items[x, y].getAmount();

    /// <summary>Master: one crafting request; what it changes is sent to the owner cell by cell.</summary>
    public void craft(int ax, int ay, int bx, int by, int tx, int ty, int mode, bool all)
    {
        if (GetComponent<Life>() is { dead: true }) return;
        if (!usable(ax, ay) || !usable(bx, by) || !usable(tx, ty)) return;
        bool named(int x) => x != -1;
        // One cell offered as both supplies would be counted twice: a magazine refilled from itself makes rounds.
        if (named(ax) && ax == bx && ay == by)
        {
            Log.Debug(LOG, $"A craft offering cell ({ax}, {ay}) as both supplies; refused");
            return;
        }
        int idA = idAt(ax, ay), idB = idAt(bx, by), tool = idAt(tx, ty);

        if (named(ax) && named(bx) && ItemCategory.getCategory(idA) == MAGAZINE && ItemCategory.getCategory(idB) == MAGAZINE &&
            AmmoStats.getCaliberCompatible(idA, idB))
        {
            refill(ax, ay, bx, by, idA, idB);
            return;
        }

        bool fire = FireCheck.isNearFire(Transform.Position);
        float skill = GetComponent<Skills>()?.crafting ?? 0f;
        CraftingRecipe? recipe = null;
        foreach (var r in RecipeTable.recipes)
        {
            if (mode == MODE_FIRE && (r.needsFire != 1 || !fire)) continue;
            if (mode == MODE_PLAIN && r.needsFire == 1) continue;
            if (mode is not (MODE_PLAIN or MODE_FIRE)) continue;
            if (r.minCrafting != 0f && skill < r.minCrafting) continue;
            bool toolMatches = r.tool == -1 ? !named(tx) : named(tx) && tool == r.tool;
            if (!toolMatches) continue;
            if ((matches(r.supplyA, ax, idA) && matches(r.supplyB, bx, idB)) || (matches(r.supplyA, bx, idB) && matches(r.supplyB, ax, idA)))
            {
                recipe = r;
                break;
            }
        }
        if (recipe is null) return;

        bool repeat = all && ItemCategory.getCategory(recipe.supplyA) != MAGAZINE && ItemCategory.getCategory(recipe.supplyB) != MAGAZINE;
        int crafts = 0;
        do
        {
            if (enough(recipe.supplyA, recipe.amountA, ax, ay) && enough(recipe.supplyB, recipe.amountB, bx, by))
            {
                if (named(ax)) useItem(ax, ay, recipe.amountA);
                if (named(bx)) useItem(bx, by, recipe.amountB);
            }
            else if (enough(recipe.supplyA, recipe.amountA, bx, by) && enough(recipe.supplyB, recipe.amountB, ax, ay))
            {
                if (named(bx)) useItem(bx, by, recipe.amountA);
                if (named(ax)) useItem(ax, ay, recipe.amountB);
            }
            else break;
            crafts++;
        } while (repeat);
        for (int i = 0; i < crafts; i++) tryAddItem(recipe.result, recipe.resultAmount);
        if (named(ax)) syncItem(ax, ay);
        if (named(bx)) syncItem(bx, by);
        craftSound();
    }

    /// <summary>A cell plays a recipe's supply: no cell for no supply, else a cell of exactly that id.</summary>
    private static bool matches(int supply, int x, int id) => supply == -1 ? x == -1 : x != -1 && id == supply;

    /// <summary>The cell pays a supply: both absent, or the cell holds the id at least that many times.</summary>
    private bool enough(int supply, int amount, int x, int y)
    {
        if (supply == -1) return x == -1;
        if (x == -1 || items[x, y].isEmpty || items[x, y].getId() != supply) return false;
        return items[x, y].getAmount() >= amount;
    }

    /// <summary>Rounds go from magazine A into B up to B's capacity; a round is lost to the emptied magazine.</summary>
    private void refill(int ax, int ay, int bx, int by, int idA, int idB)
    {
        var (newA, newB) = refilled(amountAt(ax, ay), amountAt(bx, by), MagazineCapacity.getMagazineCapacity(idB));
        deleteItem(ax, ay);
        syncItem(ax, ay);
        deleteItem(bx, by);
        syncItem(bx, by);
        if (newA > 0) tryAddItem(idA, newA, "");
        tryAddItem(idB, newB, "");
        craftSound();
    }

    /// <summary>The two magazines' rounds after a refill of B from A; A's 0 means it is used up.</summary>
    public static (int a, int b) refilled(int a, int b, int capacity) =>
        a + b - 1 > capacity ? (a + b - capacity, capacity) : (0, a + b - 1);

    private void craftSound() =>
        NetworkSounds.askSound(CRAFT_SOUND, Transform.Position, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);
}

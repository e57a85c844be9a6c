using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The avatar's grid inventory. For now it holds nothing, so its save writes nothing.</summary>
public partial class Inventory : Behaviour
{
    public void saveAllItems() { }
}

/// <summary>The avatar's worn clothing. For now the avatar wears its default look, so its save writes nothing.</summary>
public partial class Clothes : Behaviour
{
    public void saveAllClothing() { }
}

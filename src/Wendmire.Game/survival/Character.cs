using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>What a player looks like: face, clothes, colours, the held item and the arm it is held in.</summary>
public class Character : Behaviour
{
    public int face = 6001;
    public int shirt = -1;
    public int pants = -1;
    public int hat = -1;
    public int hair = -1;
    public int backpack = -1;
    public int vest = -1;
    public int item = -1;
    public string state = "";
    public int skinColor;
    public int hairColor;
    /// <summary>Left-handed: the body is mirrored so the item sits in the other hand.</summary>
    public bool arm;

    public void wear()
    {
        // The character object's z axis runs across the body, so this mirror swaps the hands.
        var character = Transform.Find(AvatarBody.CHARACTER);
        if (character is not null) character.LocalScale = arm ? new Vector3(1, 1, -1) : Vector3.One;
        AvatarBody.paint(GameObject, SkinColors.getColor(skinColor), HairColors.getColor(hairColor), face);
    }
}

using Wendmire.Engine;
namespace Wendmire.Game;
public class Character : Behaviour
{
    public int face = 6001, hair = -1, skinColor, hairColor;
    public void wear() { }
}

namespace Wendmire.Game;

/// <summary>Where the menus find the pictures of the maps and of the character choices.</summary>
public static class MapPictures
{
    public const string PATH = "Textures/Maps/";
}

public static class FaceTextures
{
    public const string PATH = "Textures/Faces/";
    public const string HAIR_PATH = "Textures/Items/";
}

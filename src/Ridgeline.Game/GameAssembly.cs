namespace Ridgeline.Game;

/// <summary>Names the game's assembly where component types are looked up (scene files name the game's components).</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}

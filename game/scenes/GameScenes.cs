using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>The scenes of the game, registered with the engine by name.</summary>
public static class GameScenes
{
    public const string Start = "Start";
    public const string Game = "Game";

    /// <summary>The game's assembly, whose start-up hooks (and those of its libraries) the hosts run.</summary>
    public static System.Reflection.Assembly Assembly => typeof(GameScenes).Assembly;

    /// <summary>
    /// Registers the scenes; <paramref name="open"/> names a screen the game scene opens at start,
    /// <paramref name="autosaveSeconds"/> is the play between two automatic saves (0: none).
    /// </summary>
    public static void Register(string? open = null, double autosaveSeconds = Data.DataManager.DefaultAutosaveSeconds)
    {
        Engine.RegisterScene(Start, StartScene.Build);
        Engine.RegisterScene(Game, () => GameScene.Build(open, autosaveSeconds));
    }
}

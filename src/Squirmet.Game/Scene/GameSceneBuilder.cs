using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// Builds in code what an editor would hold: templates, materials, colours, the camera rig, the
/// board parent, the floor, the HUD and the references between components. Both hosts call it.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>Creates the game's objects in the scene; the engine starts with the scene.</summary>
    public static Engine Build(Scene scene) => throw new NotImplementedException(); // TODO
}

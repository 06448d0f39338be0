using Broadside.Engine;

namespace Broadside.Game.Scenes;

/// <summary>Builds the map scene.</summary>
public static class MapScene1
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateEntity("Main Camera");
        cam.AddComponent<Camera>();
    }
}

using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>The game camera: pose per variant, field of view or size, the mistake shake.</summary>
public class MainCamera : Component
{
    public Engine engine = null!;
    public SceneObject container = null!;
    public Camera mainCam = null!;
    public SceneObject levelCompleteFader = null!;
    public SceneObject cameraShaker = null!;
    public float moveLimit;

    public float fov { get => mainCam.fieldOfView; set => mainCam.fieldOfView = value; }
    public float size { get => mainCam.orthographicSize; set => mainCam.orthographicSize = value; }

    public void Shake() { /* TODO */ }
}

using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;

namespace Squirmet.Game;

/// <summary>
/// The game camera: its pose per variant, the field of view or size, the clear colour, the short
/// shake after a mistake and the square picture of the board (when capture is switched on).
/// </summary>
public class MainCamera : Component
{
    public Engine engine = null!;
    public SceneObject container = null!;
    public Camera mainCam = null!;
    public SceneObject levelCompleteFader = null!;
    public bool captureScreen;
    public SceneObject cameraShaker = null!;
    public float moveLimit;
    public readonly float cameraShakeDuration = 0.125f;
    public readonly float cameraShakeAmount = 0.125f;
    public readonly float cameraDecreaseFactor = 1f;
    public float shakeDuration;
    public readonly Vector3 cameraShakerOriginalPos = Vector3.Zero;
    public readonly bool isShakeEnabled = true;

    /// <summary>Camera local position inside the rig: [0] perspective, [1] orthographic.</summary>
    public readonly Vector3[] positions = [new(0f, 0f, -10f), new(0f, -6.4f, -28f)];

    /// <summary>Camera local rotation in degrees: [0] perspective, [1] orthographic.</summary>
    public readonly Vector3[] angles = [Vector3.Zero, new(-13f, 0f, 0f)];

    private const int PictureSize = 256;

    public float fov { get => mainCam.fieldOfView; set => mainCam.fieldOfView = value; }
    public float size { get => mainCam.orthographicSize; set => mainCam.orthographicSize = value; }
    public Color cameraColor { set => mainCam.backgroundColor = value; }

    protected override void Start()
    {
        var level = Config.levelData;
        int pose = Config.isCameraOrtographic ? 1 : 0;
        if (Config.isCameraOrtographic)
        {
            mainCam.orthographic = true;
            mainCam.clearToColor = true;
            size = level.cameraSize;
            levelCompleteFader.localPosition = new Vector3(0f, 0f, 25.4f);
        }
        else
        {
            mainCam.orthographic = false;
            fov = level.cameraSize;
            levelCompleteFader.localPosition = new Vector3(0f, 0f, 8f);
        }
        mainCam.transform.localPosition = positions[pose];
        mainCam.transform.localEulerAngles = angles[pose];
        mainCam.onPostRender = OnPostRender;
    }

    /// <summary>Starts a short shake; a new shake restarts the time rather than adding to it.</summary>
    public void Shake()
    {
        if (isShakeEnabled) shakeDuration = cameraShakeDuration;
    }

    protected override void Update()
    {
        if (!isShakeEnabled) return;
        if (shakeDuration > 0f)
        {
            // The scene's own stream: effects never draw from the game's, so a shake cannot change
            // which level is drawn next.
            cameraShaker.localPosition = cameraShakerOriginalPos + scene!.random.InsideUnitSphere() * cameraShakeAmount;
            shakeDuration -= clock.deltaTime * cameraDecreaseFactor;
            Utilities.Impact(ImpactFeedback.Heavy);
        }
        else
        {
            shakeDuration = 0f;
            cameraShaker.localPosition = cameraShakerOriginalPos;
        }
    }

    /// <summary>Asks for a picture of the next rendered frame; touch stays locked until it is written.</summary>
    public void Capture()
    {
        Utilities.touchDisabled = true;
        captureScreen = true;
    }

    /// <summary>
    /// The picture scaled to <paramref name="targetWidth"/> x <paramref name="targetHeight"/> by
    /// bilinear samples taken at each target pixel's lower-left corner.
    /// </summary>
    public static Texture ScaleTexture(Texture source, int targetWidth, int targetHeight) => source.Scaled(targetWidth, targetHeight);

    private void OnPostRender()
    {
        if (!captureScreen) return;
        Log.Line("Capturing...");
        var s = scene;
        int w = s?.screenWidth ?? 0, h = s?.screenHeight ?? 0;
        var readback = s?.screenReadback;
        if (readback != null && w > 0 && h > 0)
        {
            var square = readback.ReadPixels(0, h / 2 - w / 2, w, w);
            var picture = ScaleTexture(square, PictureSize, PictureSize);
            string path = Utilities.LevelImagePath(Config.levelIndex);
            try
            {
                Directory.CreateDirectory(GameServices.DataFolder);
                File.WriteAllBytes(path, picture.EncodeToPng());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Line("Could not write the level picture '" + path + "': " + e.Message);
            }
        }
        captureScreen = false;
        engine.DidCaptureLevel();
    }
}

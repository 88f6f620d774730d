using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>One HUD button per snake on levels with several snakes; the active one says which snake swipes move.</summary>
public class SnakeTapper : Component
{
    public UiImage colorImage = null!;
    /// <summary>Dims the tapper while it is not the selected one.</summary>
    public SceneObject activeIndicator = null!;
    private bool _active;

    public bool active
    {
        get => _active;
        set
        {
            _active = value;
            activeIndicator.SetActive(!value);
        }
    }

    public Color color { set => colorImage.color = value; }
}

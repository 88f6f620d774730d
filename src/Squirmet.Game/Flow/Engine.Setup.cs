namespace Squirmet.Game;

// Start-up and level set-up.
public partial class Engine
{
    public bool isDrawingPad
    {
        get => _isDrawingPad;
        set { _isDrawingPad = value; /* TODO: move the camera container */ }
    }

    protected override void Start() { /* TODO: start-up sequence */ }
    public void StartLevel(bool isInitial) { /* TODO */ }
    public void LoadLevel(int index) { /* TODO */ }
    private void Reset() { /* TODO */ }
    public void AddSnake() { /* TODO */ }
    public Gem AddGem() => throw new NotImplementedException(); // TODO
    public void RemoveGem(Gem gem) { /* TODO */ }
}

using System.Numerics;

namespace Squirmet.Game;

// Where the camera rig stands: the follow of the head in the orthographic variants.
public partial class Engine
{
    protected override void LateUpdate() { /* TODO: follow step */ }
    public Vector3 CalculateCamPos() => Vector3.Zero; // TODO
}

using System.Globalization;
using System.Numerics;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>One numbered bar of the long-level bonus ladder.</summary>
public class BonusLine : Component
{
    public MeshRenderer meshRenderer = null!;
    public TextLabel numTxt = null!;
    public SceneObject[] sideWalls = new SceneObject[2];
    private float _width;

    public Material material { set => meshRenderer.sharedMaterial = value; }

    public int num { set => numTxt.text = value.ToString(CultureInfo.InvariantCulture); }

    public float width
    {
        get => _width;
        set
        {
            _width = value;
            Log.Line("_width : " + value.ToString(CultureInfo.InvariantCulture));
            meshRenderer.transform.localScale = new Vector3(value, 1f, 1f);
            float x = 0.5f - value * 0.5f;
            sideWalls[0].localPosition = new Vector3(x, 0f, -1f);
            sideWalls[1].localPosition = new Vector3(-x, 0f, -1f);
            SetLabelWidth(value - 2f);
        }
    }

    /// <summary>
    /// The label is right-aligned in a box of <paramref name="boxWidth"/> centred on the bar: its
    /// number ends just inside the right wall, and moves out to the bar's end when the wall folds away.
    /// </summary>
    private void SetLabelWidth(float boxWidth)
    {
        var p = numTxt.transform.localPosition;
        numTxt.transform.localPosition = new Vector3(boxWidth * 0.5f, p.Y, p.Z);
    }

    public bool isMarked
    {
        set
        {
            if (value)
            {
                sideWalls[1].localPosition = new Vector3(_width * 0.5f - 0.1f, 0f, -1f);
                sideWalls[1].localScale = new Vector3(0.2f, 1f, 1f);
                SetLabelWidth(_width - 0.5f);
                meshRenderer.transform.localScale = new Vector3(_width, 1f, 1f);
            }
            else
            {
                sideWalls[1].localScale = Vector3.One;
            }
        }
    }
}

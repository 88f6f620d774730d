using System.Globalization;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>How far a zone level of the free-ride zone bar is: ahead, being played, or done.</summary>
public enum ZoneLevelState
{
    Inactive = 0,
    Active = 1,
    Complete = 2,
}

/// <summary>One numbered marker of the free-ride zone bar, joined to its neighbours by short lines.</summary>
public class ZoneLevelNum : Component
{
    public UiImage frame = null!;
    public UiImage fill = null!;
    public UiText levelNumTxt = null!;
    public Color lightColor = Color.white;
    public Color darkColor = Color.black;
    /// <summary>[0] the line to the previous marker, [1] the line to the next one.</summary>
    public UiImage[] connectors = new UiImage[2];
    private ZoneLevelState _state;

    public ZoneLevelState state
    {
        get => _state;
        set
        {
            _state = value;
            frame.sceneObject.SetActive(value != ZoneLevelState.Inactive);
            fill.color = value == ZoneLevelState.Complete ? lightColor : Color.white;
            levelNumTxt.color = value switch
            {
                ZoneLevelState.Inactive => lightColor,
                ZoneLevelState.Active => darkColor,
                _ => Color.white,
            };
            connectors[0].color = value == ZoneLevelState.Inactive ? Color.white : darkColor;
            connectors[1].color = value == ZoneLevelState.Complete ? darkColor : Color.white;
        }
    }

    /// <summary>Writes the number and shows both lines; <see cref="isFirst"/> and <see cref="isLast"/> then hide the outer ones.</summary>
    public int levelNum
    {
        set
        {
            levelNumTxt.text = value.ToString(CultureInfo.InvariantCulture);
            connectors[0].sceneObject.SetActive(true);
            connectors[1].sceneObject.SetActive(true);
        }
    }

    public bool isFirst { set => connectors[0].sceneObject.SetActive(!value); }

    public bool isLast
    {
        set
        {
            connectors[1].sceneObject.SetActive(!value);
            var rect = connectors[0].rectTransform;
            if (rect != null) rect.sizeDelta = new System.Numerics.Vector2(rect.sizeDelta.X, value ? 8f : 12f);
        }
    }
}

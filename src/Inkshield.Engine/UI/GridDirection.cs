namespace Inkshield.Engine.UI;

/// <summary>Which way a grid scrolls: down its rows from the top, or along its columns from the left.</summary>
public enum GridDirection
{
    Vertical,
    Horizontal,
}

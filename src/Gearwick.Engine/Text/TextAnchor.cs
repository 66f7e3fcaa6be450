namespace Gearwick.Engine.Text;

/// <summary>Where text sits in its rectangle; the numbers are what scene files store.</summary>
public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

/// <summary>Wrap: long lines break at spaces (or inside a word that is too long). Overflow: lines run on.</summary>
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }

/// <summary>Truncate: lines that do not fit the height are dropped. Overflow: all lines are kept.</summary>
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

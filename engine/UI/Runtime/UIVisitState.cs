using System.Numerics;

namespace Engine.UI;

/// <summary>What a subtree inherits during the layout pass.</summary>
internal struct UIVisitState
{
    public UILayer Layer;
    public Canvas Nearest;
    public bool Raycastable;
    public float Alpha;
    public bool Blocks;
    public bool Clipped;
    public Rect Clip;
    public Matrix4x4 WorldToScreen;
}

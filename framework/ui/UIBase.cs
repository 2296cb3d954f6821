using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Templates;
using Engine.UI;

namespace OxBasic.UI;

/// <summary>
/// The component every panel carries. A panel class derives from it and overrides its layer, depth and close
/// type; the manager sets <see cref="GUID"/>, <see cref="UIPath"/> and the owning manager when it registers it.
/// </summary>
public class UIBase : ScriptComponent
{
    private const string ScreenMaskName = "__screenmask";

    /// <summary>Called by the base <see cref="OnClose"/>.</summary>
    public Action? OnCloseCall;

    /// <summary>Handle of the current showing; a new one at each registration.</summary>
    public long GUID;

    /// <summary>The asset path the panel was created from; the key for reuse.</summary>
    public string UIPath = "";

    /// <summary>Set by the panel's own <see cref="Close"/>, cleared at each registration.</summary>
    public bool IsClose;

    private UIMgr? mgr;

    // Template data so that a copy of a live panel points at its own mask child rather than making another.
    [Field]
    private SceneObject? __screenmask;

    /// <summary>The layer the panel is shown on.</summary>
    public virtual UIType UIType => UIType.WindowUI;

    /// <summary>The sorting order the panel takes when it sorts by itself (<see cref="SetChangeDepth"/>).</summary>
    public virtual int UIDepth => (int)UIType;

    /// <summary>0: destroyed on close; 1: hidden and kept for reuse by path; other: left as it is.</summary>
    public virtual int CloseType => 0;

    /// <summary>
    /// An input-blocking child stretched over the panel, on top of its other content. Setting it makes the
    /// child on first use; reading it is true while the child exists and is active in the hierarchy.
    /// </summary>
    public bool ScreenMask
    {
        get => __screenmask != null && __screenmask.ActiveInHierarchy;
        set
        {
            // Turning off a mask that was never made has nothing to hide; making one here would also give every
            // copy of a template a hidden mask, since copying sets this property.
            if (__screenmask == null && !value)
                return;
            if (__screenmask == null)
                __screenmask = MakeScreenMask();
            __screenmask.Transform.SetSiblingIndex(Transform.ChildCount - 1);
            __screenmask.SetActive(value);
        }
    }

    /// <summary>Called by the manager when the panel is closed; the base calls <see cref="OnCloseCall"/>.</summary>
    public virtual void OnClose() => OnCloseCall?.Invoke();

    /// <summary>Binds the panel to the manager that registered it and marks it open.</summary>
    public void Init(UIMgr mgr)
    {
        this.mgr = mgr;
        IsClose = false;
    }

    /// <summary>
    /// Closes the panel through its manager. A panel no manager registered gets the same treatment directly:
    /// <see cref="OnClose"/>, then destroyed, hidden or left by its <see cref="CloseType"/>.
    /// </summary>
    public void Close()
    {
        IsClose = true;
        if (mgr is not null)
        {
            mgr.Close(GUID, false);
            return;
        }
        try
        {
            OnClose();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        if (CloseType == 0)
            SceneObject.Destroy(Owner);
        else if (CloseType == 1)
            Owner.SetActive(false);
    }

    /// <summary>
    /// Gives the panel its own sorting at <see cref="UIDepth"/> (a canvas overriding sorting, with a raycaster)
    /// when that differs from its layer's value; does nothing otherwise.
    /// </summary>
    public void SetChangeDepth()
    {
        if (UIDepth == (int)UIType)
            return;
        var canvas = Owner.GetComponent<Canvas>() ?? Owner.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = UIDepth;
        if (Owner.GetComponent<UIRaycaster>() is null)
            Owner.AddComponent<UIRaycaster>();
    }

    private SceneObject MakeScreenMask()
    {
        var mask = new SceneObject(ScreenMaskName) { Layer = Owner.Layer };
        mask.Transform.SetParent(Transform);
        mask.AddComponent<Empty4Raycast>().RaycastTarget = true;
        var rect = UIRect.Of(mask);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return mask;
    }
}

using Engine.Tweens;

namespace Engine.Cameras;

/// <summary>
/// Moves <see cref="Camera.Main"/> to the enabled <see cref="VirtualCamera"/> of highest priority, after the
/// late-frame callbacks of every frame. When the chosen virtual camera changes, the main camera blends to
/// the new one over <see cref="BlendTime"/> seconds of game time along <see cref="BlendEase"/>; the very first
/// choice is a cut. The director joins the running host's loop when the first virtual camera is enabled.
/// </summary>
public sealed class CameraDirector : ILoopSystem
{
    /// <summary>Runs at the <see cref="LoopSlot.Cameras"/> slot.</summary>
    public LoopSlot Slot => LoopSlot.Cameras;

    // Blends end this close to their length, so that frame times summed in floats end them on the expected frame.
    private const float BlendEndTolerance = 1e-5f;

    private readonly List<VirtualCamera> _cameras = new();
    private VirtualCamera? _blendFromCamera;
    private CameraPose _blendFrom;
    private float _blendElapsed;

    private CameraDirector()
    {
    }

    /// <summary>The running host's director, added to its loop on first use.</summary>
    public static CameraDirector Current
    {
        get
        {
            var loop = EngineHost.Current.Loop;
            var director = loop.GetSystem<CameraDirector>();
            if (director is null)
            {
                director = new CameraDirector();
                loop.AddSystem(director);
            }
            return director;
        }
    }

    /// <summary>Seconds a change of virtual camera takes; 0 cuts.</summary>
    public float BlendTime { get; set; } = 0.5f;

    public Ease BlendEase { get; set; } = Ease.InOutQuad;

    /// <summary>The virtual camera the main camera follows (or is blending to); null when none is enabled.</summary>
    public VirtualCamera? Active { get; private set; }

    /// <summary>True while the main camera moves from one virtual camera to another.</summary>
    public bool IsBlending { get; private set; }

    internal void Add(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    void ILoopSystem.LateFrame()
    {
        var dt = Clock.DeltaTime;
        for (var i = 0; i < _cameras.Count; i++)
            _cameras[i].UpdatePlacement(dt);
        var chosen = Choose();
        var main = Camera.Main;
        if (!ReferenceEquals(chosen, Active))
            Switch(chosen, main);
        if (Active is null || main is null)
            return;
        var pose = Active.Pose;
        if (IsBlending)
        {
            _blendElapsed += dt;
            if (_blendFromCamera is { IsActiveAndEnabled: true } from)
                _blendFrom = from.Pose;
            if (_blendElapsed >= BlendTime - BlendEndTolerance)
                IsBlending = false;
            else
                pose = CameraPose.Lerp(_blendFrom, pose, Easing.Evaluate(BlendEase, _blendElapsed / BlendTime));
        }
        Apply(main, pose);
    }

    /// <summary>The enabled virtual camera of highest priority; the one enabled last among equals.</summary>
    private VirtualCamera? Choose()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableStamp > best.EnableStamp))
                best = c;
        }
        return best;
    }

    private void Switch(VirtualCamera? chosen, Camera? main)
    {
        var previous = Active;
        Active = chosen;
        if (chosen is null || previous is null || main is null || !(BlendTime > 0f))
        {
            IsBlending = false;
            _blendFromCamera = null;
            return;
        }
        // Blend from where the main camera is now; if it was not mid-blend, keep tracking the old camera.
        _blendFromCamera = IsBlending ? null : previous;
        _blendFrom = CameraPose.Of(main);
        _blendElapsed = 0f;
        IsBlending = true;
    }

    private static void Apply(Camera main, CameraPose pose)
    {
        main.Transform.Position = pose.Position;
        main.Transform.Rotation = pose.Rotation;
        if (main.Projection == CameraProjection.Perspective)
            main.FieldOfView = pose.FieldOfView;
    }
}

using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Game.Runners;

namespace Game.Cameras;

/// <summary>
/// Keeps its object on the race's winner, the runner that crossed the finish line first, so that the finish
/// camera aimed at it frames the winner's celebration whoever won: the camera is placed to fit the winner (and
/// the other runner when it is close by) in the picture, never beyond the course's end wall, and once the race
/// is over a key light shines from the camera's side so the faces it sees are lit.
/// </summary>
public sealed class FinishCameraTarget : ScriptComponent
{
    /// <summary>The player's runner.</summary>
    public InputBase? player;

    /// <summary>The AI runner.</summary>
    public InputBase? ai;

    /// <summary>The farthest point along z the target goes.</summary>
    public float maxZ = float.MaxValue;

    /// <summary>Runners at most this far apart (metres) are framed together.</summary>
    public float closeDistance = 3f;

    /// <summary>Strength of the key light on the celebration.</summary>
    public float keyLightIntensity = 0.85f;

    private InputBase? _winner;
    private VirtualCamera? _camera;
    private Vector3 _direction = Vector3.UnitZ;
    private float _maxCameraZ = float.MaxValue;
    private DirectionalLight? _keyLight;

    /// <summary>The runner followed: the first to arrive, else the player's.</summary>
    public InputBase? Winner => _winner ?? player;

    /// <summary>The light that shines on the winner from the camera's side once the player has arrived.</summary>
    public DirectionalLight? KeyLight => _keyLight;

    protected override void OnFirstFrame()
    {
        _camera = FindCamera();
        if (_camera != null)
        {
            // The level chooses where the camera looks from; the distance and the aim are worked out here.
            _direction = _camera.FollowOffset;
            _maxCameraZ = maxZ == float.MaxValue ? float.MaxValue : maxZ + _camera.FollowOffset.Z;
            // The placement below already moves smoothly with the runners; more smoothing would let them drift out of the picture.
            _camera.PositionDamping = 0f;
            _camera.RotationDamping = 0f;
        }
        var light = new SceneObject("FinishKeyLight");
        light.Transform.SetParent(Transform, false);
        _keyLight = light.AddComponent<DirectionalLight>();
        _keyLight.Color = new Color(1f, 0.97f, 0.92f);
        _keyLight.Intensity = keyLightIntensity;
        light.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        // Once the player has arrived the AI stops, so a finished AI always arrived first.
        if (_winner == null)
            _winner = ai != null && ai.isFinish ? ai : player != null && player.isFinish ? player : null;
        var followed = Winner;
        if (followed == null || !followed.Owner.IsLive())
            return;
        if (_camera == null)
        {
            var p = followed.Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, MathF.Min(p.Z, maxZ));
            return;
        }

        var (min, max) = Bounds(followed);
        var other = ReferenceEquals(followed, player) ? ai : player;
        if (other != null && other.Owner.IsLive() && Vector3.Distance(other.Transform.Position, followed.Transform.Position) <= closeDistance)
        {
            var (otherMin, otherMax) = Bounds(other);
            min = Vector3.Min(min, otherMin);
            max = Vector3.Max(max, otherMax);
        }
        var (aim, offset, look) = FinishFraming.Frame(min, max, _direction, _camera.FieldOfView, Screen.Aspect, _maxCameraZ);
        Transform.Position = aim;
        _camera.FollowOffset = offset;
        _camera.LookAtOffset = look;

        if (_keyLight != null && player != null && player.isFinish)
        {
            if (!_keyLight.Owner.ActiveSelf)
                _keyLight.Owner.SetActive(true);
            // Level from the camera's side towards the aim: the faces turned to the camera take the light, the
            // floor (lit from above already) takes none of it.
            var level = new Vector3(offset.X, 0f, offset.Z);
            _keyLight.Transform.Position = aim + (level.LengthSquared() > 1e-6f ? level : Vector3.UnitZ);
            _keyLight.Transform.LookAt(aim);
        }
    }

    /// <summary>
    /// A box around a runner standing on its springs, from below the springs to above the head with room for
    /// the celebration's jump; fixed to the runner's place, so the camera holds still while the winner jumps.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) Bounds(InputBase runner)
    {
        var root = runner.Transform.Position;
        return (root + new Vector3(-0.6f, -0.4f, -0.6f), root + new Vector3(0.6f, 2.9f, 0.6f));
    }

    /// <summary>The level's virtual camera that follows this object.</summary>
    private VirtualCamera? FindCamera()
    {
        var cameras = new List<VirtualCamera>();
        var root = Transform;
        while (root.Parent is not null)
            root = root.Parent;
        root.Owner.GetComponentsInChildren(cameras, true);
        foreach (var camera in cameras)
            if (ReferenceEquals(camera.Follow, Transform))
                return camera;
        return null;
    }
}

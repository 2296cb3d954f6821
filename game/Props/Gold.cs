using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.Templates;
using Engine.Tweens;
using Game.Prefs;
using Game.Sound;

namespace Game.Props;

/// <summary>
/// A gold piece taken by the first runner that touches it: it shrinks away and leaves a light effect; the
/// player's runner also gains one gold for the race and hears the pickup sound.
/// </summary>
public sealed class Gold : ScriptComponent
{
    /// <summary>Template of the light effect shown where the piece was taken.</summary>
    public Template? effect_Gold_LightObj;

    /// <summary>The piece's trigger collider.</summary>
    public Collider? myCollider;

    /// <summary>
    /// The pickup sound's source in the authored templates. The pickup itself plays through the game's audio
    /// manager, so that the sound setting governs it; the field stays so the authored levels load unchanged.
    /// </summary>
    public AudioSource? audioSource;

    private TransformTween? _shrink;
    private SceneObject? _effect;
    private bool _taken;

    /// <summary>
    /// The shrink and the light effect are made before the race, waiting (the tween paused, the effect inactive
    /// at the scene's top level, outside the level, with room for all its particles), so that a pickup in the
    /// race only starts them and allocates nothing. The level itself holds an effect only once its piece is taken.
    /// </summary>
    protected override void OnFirstFrame()
    {
        _shrink = MakeShrink();
        _shrink.Pause();
        // Every piece taken leaves its effect under the pieces' parent: room for one beside each child there now.
        if (Transform.Parent is { } parent)
            parent.EnsureChildCapacity(2 * parent.ChildCount);
        _effect = effect_Gold_LightObj?.Instantiate();
        if (_effect is null)
            return;
        _effect.SetActive(false);
        var systems = new List<ParticleSystem>();
        _effect.GetComponentsInChildren(systems, includeInactive: true);
        foreach (var particles in systems)
            particles.ReserveParticles();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var byPlayer = other.CompareTag("Player");
        // Both runners can reach a piece in the same physics step, before its collider is off: the first takes it.
        if (_taken || (!byPlayer && !other.CompareTag("AI")))
            return;
        _taken = true;
        if (myCollider != null)
            myCollider.Enabled = false;
        if (_shrink is { IsActive: true, IsPaused: true })
            _shrink.Resume();
        else
            MakeShrink();
        var effect = TakeWaitingEffect() ?? effect_Gold_LightObj?.Instantiate(Transform.Parent);
        if (effect is not null)
        {
            effect.Transform.Position = Transform.Position;
            effect.SetActive(true);
        }
        if (!byPlayer)
            return;
        PlayerPrefsManager.increaseGold.value = PlayerValueRules.AddGold(PlayerPrefsManager.increaseGold.value, 1);
        GameSounds.PlayEffect(GameSounds.Gold);
    }

    /// <summary>A waiting effect not used by the end of the level goes with the piece.</summary>
    protected override void OnDestroyed()
    {
        if (_effect.IsLive())
            SceneObject.Destroy(_effect);
        _effect = null;
    }

    private TransformTween MakeShrink() => Tween.Scale(Transform, Vector3.Zero, 0.3f);

    // The waiting effect moves into the level beside the piece, placed as a new instance there would be.
    private SceneObject? TakeWaitingEffect()
    {
        var effect = _effect;
        _effect = null;
        if (!effect.IsLive() || effect.ActiveSelf)
            return null;
        effect.Transform.SetParent(Transform.Parent, keepWorld: false);
        return effect;
    }
}

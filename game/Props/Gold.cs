using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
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

    protected override void OnTriggerEnter(Collider other)
    {
        var byPlayer = other.CompareTag("Player");
        if (!byPlayer && !other.CompareTag("AI"))
            return;
        if (myCollider != null)
            myCollider.Enabled = false;
        Tween.Scale(Transform, Vector3.Zero, 0.3f);
        if (effect_Gold_LightObj != null)
        {
            var effect = effect_Gold_LightObj.Instantiate(Transform.Parent);
            if (effect is not null)
                effect.Transform.Position = Transform.Position;
        }
        if (!byPlayer)
            return;
        PlayerPrefsManager.increaseGold.value = PlayerValueRules.AddGold(PlayerPrefsManager.increaseGold.value, 1);
        GameSounds.PlayEffect(GameSounds.Gold);
    }
}

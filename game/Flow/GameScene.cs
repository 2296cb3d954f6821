using Engine;
using Engine.Cameras;
using Engine.Reactive;
using Engine.Rendering;
using R3;

namespace Game.Flow;

/// <summary>
/// Root of each level template: the finish object (its z is the finish line, its particle systems the finish
/// effects) and the two virtual cameras, racing and finish.
/// </summary>
public sealed class GameScene : ScriptComponent
{
    /// <summary>The finish object; its world z is the race's finish line.</summary>
    public SceneObject? overObj;

    /// <summary>Virtual camera used while racing.</summary>
    public VirtualCamera? cV1;

    /// <summary>Virtual camera used after the finish.</summary>
    public VirtualCamera? cV2;

    private readonly List<ParticleSystem> _effects = new();

    protected override void OnFirstFrame()
    {
        ReserveFinishEffects();
        var manager = GameManager.instance;
        manager.finishCount.Where(count => count == 1).Subscribe(this, static (_, self) => self.RestartFinishEffects()).AddTo(this);
        manager.gameState.Subscribe(this, static (state, self) => self.SelectCamera(state)).AddTo(this);
    }

    /// <summary>
    /// Makes room now for every particle the finish effects can show, so that the first runner home does not
    /// grow their buffers in the middle of the race.
    /// </summary>
    private void ReserveFinishEffects()
    {
        if (overObj == null)
            return;
        overObj.GetComponentsInChildren(_effects, true);
        foreach (var effect in _effects)
            effect.ReserveParticles();
        _effects.Clear();
    }

    /// <summary>Restarts every particle system below the finish object, inactive ones included.</summary>
    private void RestartFinishEffects()
    {
        if (overObj == null)
            return;
        _effects.Clear();
        overObj.GetComponentsInChildren(_effects, true);
        foreach (var effect in _effects)
        {
            effect.Owner.SetActive(false);
            effect.Owner.SetActive(true);
        }
        _effects.Clear();
    }

    private void SelectCamera(GameState state)
    {
        var finished = state == GameState.GameFinish;
        if (cV1 != null)
            cV1.Priority = finished ? int.MinValue : int.MaxValue;
        if (cV2 != null)
            cV2.Priority = finished ? int.MaxValue : int.MinValue;
    }
}

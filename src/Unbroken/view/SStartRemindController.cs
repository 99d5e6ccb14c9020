using System.Numerics;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Media;
using Unbroken.Platform;

namespace Unbroken.View;

/// <summary>
/// The start hint: after the board has waited a while for a stroke, a sprite pulses over the
/// start block with a chime on every pulse, until the player touches the start block or the
/// game leaves play.
/// </summary>
public sealed class SStartRemindController : Component
{
    private const string RemindSoundName = "StartBlockRemind";

    /// <summary>The hint's running sequence; replaced on every start, stopped on every end.</summary>
    public TweenSequence startBlockRemindSequence;

    // Made once: the pulse's callback is handed to a new sequence on every start.
    private Action? _playRemindSound;

    public override void Start()
    {
        _playRemindSound = PlayRemindSound;
        GameObject.SetActive(false);
        SEventManager.RegisterEvent(SEventManager.EVENT.DISABLE_REMIND_START, EventCallBackDisableRemindStartUI);
        SEventManager.RegisterEvent(SEventManager.EVENT.DISABLE_REMIND_END, EventCallBackDisableRemindEndUI);
    }

    public override void OnDestroy()
    {
        SEventManager.UnregisterEvent(SEventManager.EVENT.DISABLE_REMIND_START, EventCallBackDisableRemindStartUI);
        SEventManager.UnregisterEvent(SEventManager.EVENT.DISABLE_REMIND_END, EventCallBackDisableRemindEndUI);
    }

    public void EventCallBackDisableRemindStartUI(SEventManager.EVENT ev, List<object> args)
    {
        GameObject? startBlock = SUtils.GetBlockByName(SUtils.GetStartBlockName());
        if (startBlock is null)
        {
            // No board to point at (it is being rebuilt): there is nothing to hint.
            return;
        }

        GameObject.Position = startBlock.Position;
        GameObject.SetActive(true);

        // An earlier pulse that was never ended must not keep running beside the new one.
        startBlockRemindSequence.Kill();
        startBlockRemindSequence = Engine.Tweens.Sequence()
            .Scale(GameObject, 1f, 0.1)
            .Fade(GameObject, 1f, 0.1)
            .Call(_playRemindSound ??= PlayRemindSound)
            .Scale(GameObject, 1.3f, 2.0)
            .Fade(GameObject, 0f, 2.0)
            .SetLoops(-1);
    }

    public void EventCallBackDisableRemindEndUI(SEventManager.EVENT ev, List<object> args)
    {
        GameObject.SetActive(false);
        startBlockRemindSequence.Kill();
        Engine.Tweens.Sequence().Scale(GameObject, 1f, 0);
        Engine.Tweens.Sequence().Fade(GameObject, 1f, 0);
    }

    private void PlayRemindSound() => SAudioManager.instance?.Play(RemindSoundName, Vector3.Zero);
}

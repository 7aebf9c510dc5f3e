public abstract partial class SpineHelper
{
    /// <summary>Whether the renderer has skeleton data loaded.</summary>
    protected abstract bool IsRendererValid { get; }

    /// <summary>The renderer's animation state, or null without one.</summary>
    protected abstract SkeletonTracks? AnimationState { get; }

    /// <summary>The renderer's posed skeleton, or null without skeleton data.</summary>
    protected abstract Skeleton? PosedSkeleton { get; }

    /// <summary>Units of the renderer's space per skeleton unit, applied to bone positions.</summary>
    protected virtual float BoneUnitScale => 1;

    /// <summary>
    /// Subscribes the runtime's notifications for the loaded skeleton, once per installation: designer
    /// reactions first, in list order, then the controller's own completion and event callbacks. Nothing
    /// happens without valid skeleton data; the next play, load or start tries again.
    /// </summary>
    protected void RegisterEvent()
    {
        if (_isEventRegisted || !IsRendererValid || AnimationState is not { } state)
            return;
        _isEventRegisted = true;
        state.Data.GetAllAnimationName(_allAniNameMap);
        for (var i = 0; i < aniCompleteEvents.Count; i++)
        {
            var reaction = aniCompleteEvents[i];
            state.Complete += entry =>
            {
                if (!IsDestroyed && string.Equals(GetGameAniName(entry.Animation.Name), reaction.eventName, StringComparison.Ordinal))
                    reaction.eventAction.Invoke();
            };
        }
        for (var i = 0; i < aniPlayEvents.Count; i++)
        {
            var reaction = aniPlayEvents[i];
            state.Event += (_, fired) =>
            {
                if (!IsDestroyed && string.Equals(fired.Name, reaction.eventName, StringComparison.Ordinal))
                    reaction.eventAction.Invoke();
            };
        }
        state.Event += OnStateEvent;
        state.Complete += OnStateComplete;
        OnEventsRegistered();
    }

    /// <summary>Runs once the notifications are subscribed.</summary>
    protected virtual void OnEventsRegistered()
    {
    }

    // The subscriptions belong to the renderer's tracks, which may outlive this controller.
    private void OnStateEvent(TrackEntry entry, SkeletonEvent fired)
    {
        if (!IsDestroyed)
            OnAniEvent(fired.Name);
    }

    private void OnStateComplete(TrackEntry entry)
    {
        if (!IsDestroyed)
            OnActionEnd(GetGameAniName(entry.Animation.Name));
    }
}

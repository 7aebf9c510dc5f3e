/// <summary>
/// Keeps one parent controller and its child controllers in step: the parent's play, stop and time-scale
/// operations reach every active child, and the parent's completions and animation events reach the two
/// event hubs by name. Destroyed members are skipped and read as none.
/// </summary>
public sealed class SpineGroup : Behaviour
{
    public SpineHelper? parent;
    public List<SpineHelper> children = new();
    [Serialized] internal UIEvent? _aniCompleteEvents;
    [Serialized] internal UIEvent? _aniPlayEvents;
    [Serialized] internal EngineEvent? _childChangeEvent;

    protected override void Awake()
    {
        if (parent.IsAlive())
            parent.BindGroup(this);
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].IsAlive())
                children[i].BindGroup(this);
        }
    }

    public void Play(string aniName)
    {
        if (parent.IsAlive())
            parent.Play(aniName);
    }

    public void PlayImmediately(string aniName)
    {
        if (parent.IsAlive())
            parent.PlayImmediately(aniName);
    }

    public void PlayLoop(string aniName)
    {
        if (parent.IsAlive())
            parent.PlayLoop(aniName);
    }

    public void Stop()
    {
        if (parent.IsAlive())
            parent.Stop();
    }

    /// <summary>Loads a skeleton into the child of that name; <paramref name="onDone"/> gets false at once when there is no such child.</summary>
    public void SetChildSkeletonAsset(string childName, string assetName, bool isAsync, Action<bool>? onDone, bool checkSameSpine)
    {
        var child = GetChild(childName);
        if (child is null)
        {
            Guarded.Invoke(onDone, false, this);
            return;
        }
        void Loaded(bool success)
        {
            if (success && _childChangeEvent is not null)
                _childChangeEvent.Invoke();
            Guarded.Invoke(onDone, success, this);
        }
        if (isAsync)
            child.SetSkeletonAssetAsync(assetName, Loaded, checkSameSpine);
        else
            child.SetSkeletonAsset(assetName, Loaded, checkSameSpine);
    }

    public void RegistSpine(SpineHelper spine, SpineHelper.SpineRole role)
    {
        if (role == SpineHelper.SpineRole.CHILD)
            RegistChild(spine);
        else if (role == SpineHelper.SpineRole.PARENT)
            RegistParent(spine);
    }

    public void UnRegistSpine(SpineHelper spine, SpineHelper.SpineRole role)
    {
        if (role == SpineHelper.SpineRole.CHILD)
            UnRegistChild(spine);
        else if (role == SpineHelper.SpineRole.PARENT)
            UnRegistParent(spine);
    }

    /// <summary>Makes <paramref name="spine"/> the parent, unbinding the previous one; the new parent's own link is its to set.</summary>
    public void RegistParent(SpineHelper spine)
    {
        if (ReferenceEquals(parent, spine))
            return;
        parent?.UnBindGroup(this);
        parent = spine;
    }

    public void RegistChild(SpineHelper spine)
    {
        if (children.Contains(spine))
            return;
        children.Add(spine);
        spine.BindGroup(this);
    }

    public void UnRegistParent(SpineHelper spine)
    {
        if (!ReferenceEquals(parent, spine))
            return;
        parent = null;
        spine.UnBindGroup(this);
    }

    public void UnRegistChild(SpineHelper spine)
    {
        if (children.Remove(spine))
            spine.UnBindGroup(this);
    }

    /// <summary>Plays the parent's animation on every active child, each resolving the name against its own skeleton and direction.</summary>
    public void OnParentPlayAnimation(string aniName, SpineHelper.AnimationType aniType)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!IsActiveMember(child))
                continue;
            if (aniType == SpineHelper.AnimationType.IMMEDIATELY)
                child.PlayImmediately(aniName);
            else if (aniType == SpineHelper.AnimationType.LOOP)
                child.PlayLoop(aniName);
            else
                child.Play(aniName);
        }
    }

    public void OnParentStop()
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (IsActiveMember(children[i]))
                children[i].Stop();
        }
    }

    public void OnParentTimeScaleChange(float timeScale)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (IsActiveMember(children[i]))
                children[i].SetTimeScale(timeScale);
        }
    }

    public void OnParentActionEnd(string aniName)
    {
        if (_aniCompleteEvents.IsAlive())
            _aniCompleteEvents._uiEvents.InvokeEvent(aniName);
    }

    public void OnParentAniEvent(string aniEventName)
    {
        if (_aniPlayEvents.IsAlive())
            _aniPlayEvents._uiEvents.InvokeEvent(aniEventName);
    }

    /// <summary>The first live child whose object has exactly that name.</summary>
    public SpineHelper? GetChild(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsAlive() && string.Equals(child.SceneObject.Name, name, StringComparison.Ordinal))
                return child;
        }
        return null;
    }

    public SpineHelper? GetParent() => parent.IsAlive() ? parent : null;

    private static bool IsActiveMember(SpineHelper? child) => child.IsAlive() && child.SceneObject.ActiveInHierarchy;
}

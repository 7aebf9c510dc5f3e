/// <summary>
/// Restarts, looping or once, the particle systems, legacy animations and animators of an object tree; objects
/// with a <see cref="Delay"/> are re-triggered instead, so they appear after their delay.
/// </summary>
public sealed class ParticleAndAnimation : Behaviour
{
    public void PlayLoop() => PlayTree(loop: true);

    public void PlayOnce() => PlayTree(loop: false);

    /// <summary>Restarts the object's own particle system (cleared, from time 0), legacy animation and animator.</summary>
    public void PlaySelf(SceneObject? gameObject, bool loop)
    {
        if (gameObject is null)
            return;
        if (gameObject.GetComponent<ParticleSystem>() is { } particles)
        {
            particles.main.loop = loop;
            particles.Clear(withChildren: true);
            particles.time = 0f;
            particles.Play();
        }
        if (gameObject.GetComponent<LegacyAnimation>() is { } animation)
            Play(animation, loop);
        if (gameObject.GetComponent<Animator>() is { } animator)
            Play(animator, loop);
    }

    /// <summary>Plays every particle system and legacy animation below the object (inactive ones included) and every animator of its active part.</summary>
    public void PlaySelfAndAllChildren(SceneObject? gameObject, bool loop)
    {
        if (gameObject is null)
            return;
        foreach (var particles in gameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            particles.main.loop = loop;
            particles.Clear(withChildren: true);
            particles.Play();
        }
        foreach (var animation in gameObject.GetComponentsInChildren<LegacyAnimation>(includeInactive: true))
            Play(animation, loop);
        foreach (var animator in gameObject.GetComponentsInChildren<Animator>())
            Play(animator, loop);
    }

    /// <summary>Activates or deactivates the object's direct children, from the last to the first.</summary>
    public void EnableChildrenAll(SceneObject? gameObject, bool enable)
    {
        if (gameObject is null)
            return;
        var transform = gameObject.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
            transform.GetChild(i).SceneObject.SetActive(enable);
    }

    private void PlayTree(bool loop)
    {
        foreach (var transform in GetComponentsInChildren<Transform>(includeInactive: true))
        {
            var obj = transform.SceneObject;
            if (obj.GetComponent<Delay>() is { } delay)
            {
                if (delay.delayTime >= 0f)
                {
                    obj.SetActive(false);
                    obj.SetActive(true);
                }
                continue;
            }
            PlaySelf(obj, loop);
        }
    }

    private static WrapMode WrapFor(bool loop) => loop ? WrapMode.Loop : WrapMode.Once;

    private static void Play(LegacyAnimation animation, bool loop)
    {
        animation.wrapMode = WrapFor(loop);
        animation.Play();
    }

    private static void Play(Animator animator, bool loop)
    {
        if (animator.GetCurrentAnimatorClipInfoCount(0) == 0)
            return;
        var clip = animator.GetCurrentAnimatorClipInfo(0)[0].clip;
        clip.wrapMode = WrapFor(loop);
        animator.Play(clip.Name, -1, 0f);
    }
}

public abstract partial class SpineHelper
{
    /// <summary>Joins <paramref name="group"/> (null: the nearest group on this object or above) in this controller's role, leaving the current one.</summary>
    public void BindGroup(SpineGroup? group)
    {
        if (role == SpineRole.NONE)
            return;
        group ??= GetComponentInParent<SpineGroup>(true);
        if (ReferenceEquals(group, spineGroup))
            return;
        if (spineGroup.IsAlive())
            spineGroup.UnRegistSpine(this, role);
        spineGroup = group;
        group?.RegistSpine(this, role);
    }

    /// <summary>Leaves <paramref name="group"/> when it is this controller's group.</summary>
    public void UnBindGroup(SpineGroup? group)
    {
        if (spineGroup is null || role == SpineRole.NONE || !ReferenceEquals(group, spineGroup))
            return;
        spineGroup.UnRegistSpine(this, role);
        spineGroup = null;
    }
}

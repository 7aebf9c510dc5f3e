using System.Numerics;

public abstract partial class SpineHelper
{
    public int aniDirectionCount => aniDiretionAngles.Count;

    /// <summary>Applies colour preset <paramref name="index"/>; an index outside the presets does nothing.</summary>
    public void SetSpineCacheColor(int index)
    {
        if (index >= 0 && index < colorCachePool.Count)
            SetSpineColor(colorCachePool[index]);
    }

    /// <summary>Where a projectile leaves for the direction (0: the current one); a direction without an entry raises the list's index error.</summary>
    public Vector3 GetBulletWorldPosition(int direction)
    {
        if (direction == 0)
            direction = _curDirection;
        return Transform.Position + aniDirectionBulletPositions[direction - 1];
    }

    /// <summary>Faces the direction of the vector from <paramref name="startPos"/> to <paramref name="endPos"/> in the x-y plane.</summary>
    public void UpdateDirection(Vector3 startPos, Vector3 endPos)
    {
        if (aniDiretionAngles.Count > 0)
            UpdateDirectionByAngle(UGameFormula.GetPosAngle(startPos, endPos));
    }

    /// <summary>Faces the first direction whose range holds the angle; a range whose start is above its end wraps through 0.</summary>
    public void UpdateDirectionByAngle(float angle)
    {
        for (var i = 0; i < aniDiretionAngles.Count; i++)
        {
            var range = aniDiretionAngles[i];
            var holds = range.X <= range.Y
                ? range.X <= angle && angle < range.Y
                : angle >= range.X || angle < range.Y;
            if (holds)
            {
                UpdateDirection(i + 1);
                return;
            }
        }
    }

    /// <summary>Stores the direction; a playing loop restarts under the new direction's name, a one-shot keeps its own.</summary>
    public void UpdateDirection(int direction)
    {
        var previous = _curDirection;
        _curDirection = direction;
        if (previous != direction && _curAniType == AnimationType.LOOP && IsPlaying())
            PlayLoop(_curAniName);
    }

    /// <summary>The representative angle of the current direction, or −1 without one.</summary>
    public float GetCurDirectionAngle()
    {
        if (_curDirection >= 1 && _curDirection <= aniDiretionAngles.Count)
            return aniDiretionAngles[_curDirection - 1].Z;
        return -1;
    }
}

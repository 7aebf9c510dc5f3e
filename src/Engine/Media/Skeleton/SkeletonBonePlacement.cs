using System.Numerics;

namespace GameEngine;

/// <summary>The bone followers' placement rule: puts a transform on a posed bone, with its rotation, scale and the skeleton's flip as asked.</summary>
public static class SkeletonBonePlacement
{
    /// <summary>
    /// A direct child of <paramref name="skeletonTransform"/> goes to the bone in skeleton space, without
    /// <paramref name="posScale"/>; any other transform to the skeleton transform's world point of the bone's position
    /// times <paramref name="posScale"/>, taking the bone's world scale when <paramref name="followBoneScale"/>. With
    /// <paramref name="followSkeletonFlip"/> the local scale then becomes the flip of <paramref name="skeleton"/>, replacing that scale.
    /// </summary>
    public static void Place(Transform follower, Transform skeletonTransform, Skeleton skeleton, SkeletonBone bone, float posScale,
        bool followZPosition, bool followBoneRotation, bool followBoneScale, bool followSkeletonFlip)
    {
        if (follower.Parent == skeletonTransform)
        {
            var z = followZPosition ? 0f : follower.LocalPosition.Z;
            follower.LocalPosition = new Vector3(bone.WorldX, bone.WorldY, z);
            if (followBoneRotation)
                follower.LocalRotation = EulerAngles.ToQuaternion(new Vector3(0, 0, bone.WorldRotationX));
        }
        else
        {
            var point = skeletonTransform.TransformPoint(new Vector3(posScale * bone.WorldX, posScale * bone.WorldY, 0));
            follower.Position = new Vector3(point.X, point.Y, followZPosition ? point.Z : follower.Position.Z);
            if (followBoneScale)
                follower.LocalScale = new Vector3(bone.WorldScaleX, bone.WorldScaleY, 1);
            if (followBoneRotation)
            {
                var e = skeletonTransform.EulerAnglesWorld;
                follower.Rotation = EulerAngles.ToQuaternion(new Vector3(e.X, e.Y, e.Z + bone.WorldRotationX));
            }
        }
        if (followSkeletonFlip)
            follower.LocalScale = new Vector3(1, skeleton.FlipX == skeleton.FlipY ? 1 : -1, 1);
    }
}

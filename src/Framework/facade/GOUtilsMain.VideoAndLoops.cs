using System.Numerics;
using GameEngine.UI;

// Video, grid cell sizes, frame loops and point-in-rectangle tests.
public static partial class GOUtilsMain
{
    /// <summary>
    /// Plays the video on the object's media player (added when missing) from the source kind <paramref name="sourceType"/>
    /// (0 a resource pack, 1 the package folder, 2 a web address; any other plays nothing); a given callback then replaces
    /// the player's, a missing one keeps it.
    /// </summary>
    public static void PlayVideo(SceneObject? obj, string? videoName, bool isLoop, int sourceType, Action? onComplete, Action? onPrepared)
    {
        if (!obj.IsAlive())
            return;
        var media = obj.GetComponent<MediaPlayer>() ?? obj.AddComponent<MediaPlayer>();
        media.PlayVideo(videoName ?? "", isLoop, (VideoSourceType)sourceType);
        if (onComplete is not null)
            media.SetCompleteListener(onComplete);
        if (onPrepared is not null)
            media.SetPreparedListener(onPrepared);
    }

    /// <summary>The cell size of the object's grid layout group (not added); -1 keeps a coordinate.</summary>
    public static void SetGridLayoutGroupCellSize(SceneObject? obj, float x, float y)
    {
        if (!obj.IsAlive() || obj.GetComponent<GridLayoutGroup>() is not { } grid)
            return;
        var size = grid.cellSize;
        grid.cellSize = new Vector2(x == -1 ? size.X : x, y == -1 ? size.Y : y);
    }

    /// <summary>Sets the callback of the object's loop (added when missing): a callback runs the loop, none stops it.</summary>
    public static void SetLoopCallBack(SceneObject? obj, Func<int, int, int>? callBack)
    {
        if (!obj.IsAlive())
            return;
        (obj.GetComponent<GameLoop>() ?? obj.AddComponent<GameLoop>()).SetLoopCallBack(callBack);
    }

    public static void SetLoopTimeScale(SceneObject? obj, float timeScale)
    {
        if (obj.IsAlive() && obj.GetComponent<GameLoop>() is { } loop)
            loop.timeScale = timeScale;
    }

    /// <summary>The cap of one frame's delta of the object's loop, in milliseconds.</summary>
    public static void SetLoopMaxDeltaTime(SceneObject? obj, int maxDelta)
    {
        if (obj.IsAlive() && obj.GetComponent<GameLoop>() is { } loop)
            loop.maxDeltaTime = maxDelta;
    }

    /// <summary>Zeroes the clocks of the object's loop and unbinds its children.</summary>
    public static void ResetLoop(SceneObject? obj)
    {
        if (obj.IsAlive() && obj.GetComponent<GameLoop>() is { } loop)
            loop.Reset();
    }

    /// <summary>Whether the world point falls inside the object's rectangle; false when its transform is not one.</summary>
    public static bool IsPositionInRect(SceneObject? obj, float posX, float posY, float posZ) =>
        obj.IsAlive() && IsPositionInRect(obj.Transform as RectTransform, posX, posY, posZ);

    /// <summary>Whether the world point, taken into the rectangle's local space, falls inside it on x and y (edges included).</summary>
    public static bool IsPositionInRect(RectTransform? rectTrans, float posX, float posY, float posZ)
    {
        if (!rectTrans.IsAlive())
            return false;
        var local = rectTrans.InverseTransformPoint(new Vector3(posX, posY, posZ));
        return rectTrans.rect.Contains(new Vector2(local.X, local.Y));
    }
}

/// <summary>The hooks of one scene for jumps that leave it or arrive at it; each may be unset.</summary>
public sealed class SceneConfig
{
    /// <summary>
    /// Called on the config of the scene being left; the flag is true when a forward jump keeps
    /// that scene loaded.
    /// </summary>
    public Action<SceneJumpOp, bool>? onPreSceneLeave;
    public Action<SceneJumpOp>? onPreSceneJump;
    public Action<SceneJumpOp, bool>? onPreFreeRes;
    /// <summary>
    /// Called on the destination's config; a load at 0.5 reports 0.2 + 0.7 * 0.5 = 0.55.
    /// </summary>
    public Action<SceneJumpOp>? onProgressUpdate;
    /// <summary>
    /// Runs once the destination is active, so cancelling the op here no longer stops the jump.
    /// </summary>
    public Action<SceneJumpOp, bool>? onSceneLeave;
    public Action<SceneJumpOp>? onSceneJumped;

    public void InvokePreLeave(SceneJumpOp op, bool keepScene = false) => onPreSceneLeave?.Invoke(op, keepScene);

    public void InvokePreJump(SceneJumpOp op) => onPreSceneJump?.Invoke(op);

    public void InvokePreFreeRes(SceneJumpOp op, bool keepScene = false) => onPreFreeRes?.Invoke(op, keepScene);

    public void InvokeProgressUpdate(SceneJumpOp op) => onProgressUpdate?.Invoke(op);

    public void InvokeLeave(SceneJumpOp op, bool keepScene = false) => onSceneLeave?.Invoke(op, keepScene);

    public void InvokeJumped(SceneJumpOp op) => onSceneJumped?.Invoke(op);
}

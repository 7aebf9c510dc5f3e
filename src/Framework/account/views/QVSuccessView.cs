namespace QV.AccountSystem;

/// <summary>The welcome view, "SuccessView", pushed once the login has finished.</summary>
public sealed class QVSuccessView : View
{
    /// <summary>Refreshes the view each time it is pushed.</summary>
    public void InitializeOnOpen()
    {
    }
}

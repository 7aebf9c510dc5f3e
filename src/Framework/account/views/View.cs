namespace QV.AccountSystem;

/// <summary>The base of every account view: the account canvas recognises its views by it.</summary>
public abstract class View : Behaviour
{
}

namespace GameEngine;

/// <summary>Where an animator's layer is: its state's name, the time as a fraction of the clip (whole cycles counted) and the clip's length.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length)
{
    public bool IsName(string stateName) => name == stateName;
}

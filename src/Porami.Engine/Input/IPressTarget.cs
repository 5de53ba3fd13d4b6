namespace Porami.Engine.Input;

/// <summary>What a press lands on: a drawn control's node, asked for the parts that take the press.</summary>
public interface IPressTarget
{
    T? GetComponent<T>() where T : class;
    T? GetComponentInParent<T>() where T : class;
}

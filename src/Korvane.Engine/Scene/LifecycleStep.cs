namespace Korvane.Engine.Scene;

/// <summary>The steps the engine calls on components. A class opts in by declaring a private or protected
/// non-virtual, parameterless void method with the step's name (<c>OnCreate</c>, <c>OnFirstFrame</c>,
/// <c>OnFrame</c>, <c>OnShow</c>, <c>OnHide</c>, <c>OnDestroyed</c>). The engine calls every declaration along
/// the class chain, base class first, so a subclass's step can never skip its base's.</summary>
public enum LifecycleStep
{
    OnCreate,
    OnFirstFrame,
    OnFrame,
    OnShow,
    OnHide,
    OnDestroyed,
}

using System.Collections;
using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>Runs a task once after a delay in game time, as a routine of the given component: the wait stands still
/// while the time scale is 0, and the task never runs when the component is destroyed first.</summary>
public static class Timer
{
    public delegate void Task();

    /// <summary>The component passed to the last <see cref="Schedule"/>.</summary>
    public static Component? behaviour;

    public static void Schedule(Component component, float delay, Task task)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(task);
        behaviour = component;
        component.StartRoutine(Run(delay, task));
    }

    static IEnumerator Run(float delay, Task task)
    {
        yield return new WaitForSeconds(delay);
        task();
    }
}

using System.Collections;

namespace Lodestar.Bootsrap;

/// <summary>One initialisation step of the simple driver <see cref="Bootstrap"/>.</summary>
public class MiniBootstrap
{
    /// <summary>True when the step has nothing left to do.</summary>
    public virtual bool Initiated => false;

    /// <summary>The step's work as a frame routine; by default it waits one frame.</summary>
    public virtual IEnumerator Init()
    {
        yield return null;
    }

    /// <summary>Runs <see cref="Init"/> to completion unless the step is already initiated.</summary>
    public IEnumerator Execute()
    {
        if (!Initiated) yield return Init();
    }
}

using System.Collections;
using Vinedash.Engine;

namespace Lodestar.Bootsrap;

/// <summary>
/// A simple start-up driver: on creation it runs its steps one after another, each to completion, then sets
/// <see cref="Completed"/>. Give it its steps in a template recipe, so that they are in place when it is created.
/// </summary>
public class Bootstrap : Behaviour
{
    /// <summary>The steps, in run order.</summary>
    public List<MiniBootstrap> bootstraps = new();

    /// <summary>True once every step has run.</summary>
    public bool Completed;

    protected override void Awake()
    {
        Completed = false;
        StartCoroutine(RunSteps());
    }

    private IEnumerator RunSteps()
    {
        Completed = false;
        if (bootstraps != null)
        {
            foreach (var step in bootstraps.ToList())
            {
                if (step != null) yield return step.Execute();
            }
        }
        Completed = true;
    }
}

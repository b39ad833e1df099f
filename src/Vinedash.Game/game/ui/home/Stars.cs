using Vinedash.Engine;

namespace Vinedash.Game.UI;

/// <summary>Up to three stars on a level button.</summary>
public class Stars : Behaviour
{
    /// <summary>The star objects, first to last.</summary>
    public GameObject[] stars = System.Array.Empty<GameObject>();

    /// <summary>Star i (from 0) is shown exactly when i is below <paramref name="star"/>.</summary>
    public void Setup(int star)
    {
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i].SetActive(i < star);
    }

    /// <summary>Number of stars shown.</summary>
    public int Shown
    {
        get
        {
            int n = 0;
            foreach (var s in stars) if (s != null && s.ActiveSelf) n++;
            return n;
        }
    }
}

using Lodestar;

namespace Game;

/// <summary>The ad placements of the server manifest. A placement the manifest does not list is enabled with interval 0.</summary>
public class AdConfig : IGlobalData
{
    public List<AdPlacement> placements = new();

    /// <summary>The first placement with this identifier (ordinal), or null.</summary>
    public AdPlacement GetPlacementConfig(string placementId)
    {
        if (placements == null) return null;
        foreach (var p in placements)
            if (p != null && string.Equals(p.id, placementId, StringComparison.Ordinal)) return p;
        return null;
    }

    public int GetPlacementInterval(string placement) => GetPlacementConfig(placement)?.interval ?? 0;

    public bool IsPlacementEnabled(string placement) => GetPlacementConfig(placement)?.enable ?? true;
}

using Lodestar;

namespace Game;

/// <summary>Download addresses of the server manifest.</summary>
public class AssetDownloadConfig : IGlobalData
{
    public string levelUrl;
    public string assetUrl;
}

namespace Lodestar.Utilities;

/// <summary>Asset queries; assets can only be queried by the editor, so at run time every query is empty.</summary>
public static class EditorAsset
{
    public static List<T> Query<T>() => new();
}

namespace Game;

/// <summary>Server settings of one ad placement.</summary>
public class AdPlacement
{
    public string id;
    public bool enable;
    public int interval;
}

namespace Overtake.Game.Services.Donate;

/// <summary>One donate item of the backend's table; the field names are its column names.</summary>
[Serializable]
public sealed class Donate_items
{
    public int id;
    public string item_id = string.Empty;
    public int item_price;
    public string item_name = string.Empty;
    public string item_opisanie = string.Empty;
    public string item_imageUrl = string.Empty;
}

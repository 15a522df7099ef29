namespace Tolvane;

/// <summary>Ad networks an ad event can name. The game reports only the publisher's own network.</summary>
public enum AdvertisingNetwork
{
    None = 0,
    Other = 1,
    Publisher = 78,
}

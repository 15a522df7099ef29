/*
 * Channels a share went through, sent as social_network with both share events.
 */
namespace Tolvane;

public enum SocialNetwork
{
    None,
    Email,
    Sms,
    Other,
}

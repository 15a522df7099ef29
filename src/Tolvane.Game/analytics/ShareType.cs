/*
 * Kinds of shared content, sent as share_type with social_share and social_share_accept.
 */
namespace Tolvane;

public enum ShareType
{
    None,
    Text,
    Image,
    Video,
    Invite,
    Achievement,
    Score,
}

/*
 * Sign-up routes AnalyticsManager attaches to user_signup as authorization_network.
 */
namespace Tolvane;

public enum AuthorizationNetwork
{
    None,
    Internal,
    Email,
    Other,
}

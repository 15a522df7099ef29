/*
 * Kinds of currency AnalyticsManager attaches to item events as currency_type.
 */
namespace Tolvane;

public enum AcquisitionType
{
    Soft,
    Premium,
}

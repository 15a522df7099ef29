/*
 * Store kinds, sent under the key type with store_opened and store_item_click.
 */
namespace Tolvane;

public enum StoreType
{
    Soft,
    Premium,
}

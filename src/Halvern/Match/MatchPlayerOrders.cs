/*
 * Copies a reported orders record into managed objects, one per counted element.
 */
namespace Halvern.Match;

/// <summary>The human player's hero orders as last reported.</summary>
public sealed class MatchPlayerOrders
{
    public MatchPlayerOrder[] orders;

    public MatchPlayerOrders(in DllMatchPlayerOrders data)
    {
        // A count above Capacity is cut to it, keeping the index below in range; zero gives an
        // empty array.
        var count = MatchRecordText.Clamp(data.numOrders, DllMatchPlayerOrders.Capacity, "player orders");
        orders = new MatchPlayerOrder[count];
        for (var i = 0; i < count; i++)
        {
            orders[i] = new MatchPlayerOrder(data.orders[i]);
        }
    }
}

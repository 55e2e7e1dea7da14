/*
 * Reports checkout steps and purchases as maps of string parameters built from the arguments.
 * LogOrderEvent passes its map to Send as an ordinary event, while LogPurchaseEvent chooses the
 * route by purchase type: credits and failures go through Send, money and subscriptions go
 * straight to the providers' own operations. Both merge the caller's extras last, so a parameter
 * already set keeps its value. Both depend on the provider list that Awake fills, so a call before
 * then reaches no provider.
 */
using net.Tallowfen.Analytics.Constants;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Analytics.Manager;

public partial class AnalyticsManager
{
    /// <summary>A step of a checkout: event_origin, order_id, then price, currency_code and content_id_list where given.</summary>
    public void LogOrderEvent(
        OrderEvent eventType,
        string? orderID,
        EventOrigin origin = EventOrigin.User,
        float? totalPrice = null,
        string? currencyCode = null,
        IReadOnlyList<string>? itemIDs = null,
        Dictionary<string, string?>? additionalParameters = null)
    {
        var parameters = NewMap(origin);
        // The key is present even when the id is null, unlike the optional parameters below, which
        // are left out.
        parameters.Add(AnalyticsParameters.ORDER_ID, orderID);
        // A total of zero is still a value and goes out as "0.00"; only null leaves the price out.
        AddIfValueNotNull(parameters, AnalyticsParameters.PRICE, totalPrice);
        AddIfValueNotNull(parameters, AnalyticsParameters.CURRENCY_CODE, currencyCode);
        // Without prices the ids stand alone, so "a" and "b" give "[a,b]"; a null or empty list
        // gives null and the parameter is left out.
        AddIfValueNotNull(parameters, AnalyticsParameters.CONTENT_ID_LIST, GetProductsString(itemIDs, null));
        AddAdditionalParameters(parameters, additionalParameters);
        Send(eventType.ToAnalytics(), parameters);
    }

    /// <summary>
    /// A purchase. Money and subscriptions go to each provider's own purchase operation; a
    /// purchase with credits (which needs the credits' name) and a failed purchase are events.
    /// Without a currency code the device region's currency is used.
    /// </summary>
    public void LogPurchaseEvent(
        PurchaseEvent eventType,
        float totalPrice,
        string? transactionID = null,
        string? currencyCode = null,
        string? currencyName = null,
        string? itemID = null,
        string? itemName = null,
        IReadOnlyList<string>? itemIDs = null,
        IReadOnlyList<float>? itemPrices = null,
        string? couponCode = null,
        bool? validated = null,
        EventOrigin origin = EventOrigin.User,
        Dictionary<string, string?>? additionalParameters = null)
    {
        var parameters = NewMap(origin);
        // Runs before the switch, so credit and failed purchases get the region's code as well.
        if (string.IsNullOrEmpty(currencyCode))
        {
            currencyCode = Device.Current.CurrencyCode;
        }

        AddIfValueNotNull(parameters, AnalyticsParameters.TRANSACTION_ID, transactionID);
        AddIfValueNotNull(parameters, AnalyticsParameters.CONTENT_ID, itemID);
        AddIfValueNotNull(parameters, AnalyticsParameters.CONTENT_TITLE, itemName);
        // Ids and prices pair by position: two ids with one price throw an ArgumentException here,
        // before anything is sent. Without ids the prices are ignored.
        AddIfValueNotNull(parameters, AnalyticsParameters.CONTENT_ID_LIST, GetProductsString(itemIDs, itemPrices, ","));
        AddIfValueNotNull(parameters, AnalyticsParameters.COUPON_CODE, couponCode);
        AddIfValueNotNull(parameters, AnalyticsParameters.VALIDATED, validated);

        switch (eventType)
        {
            case PurchaseEvent.PurchaseWithMoney:
                // Price and currency code travel as arguments and not in the map, so an extra
                // under either of those keys is no collision and goes in.
                AddIfValueNotNull(parameters, AnalyticsParameters.CURRENCY, currencyName);
                AddAdditionalParameters(parameters, additionalParameters);
                foreach (var provider in providers)
                {
                    provider.LogPurchase(totalPrice, currencyCode, parameters);
                }

                break;
            case PurchaseEvent.PurchaseWithCredits:
                // Checked before the event is sent, so a missing name reaches the caller as an
                // exception and no provider sees the purchase.
                if (string.IsNullOrEmpty(currencyName))
                {
                    throw new ArgumentNullException(nameof(currencyName), "Currency Name cannot be null when purchasing with Credits");
                }

                parameters.Add(AnalyticsParameters.VIRTUAL_CURRENCY_NAME, currencyName);
                AddIfValueNotNull(parameters, AnalyticsParameters.PRICE, totalPrice);
                AddIfValueNotNull(parameters, AnalyticsParameters.CURRENCY_CODE, currencyCode);
                AddAdditionalParameters(parameters, additionalParameters);
                Send(AnalyticsEvents.PURCHASE_CREDITS, parameters);
                break;
            case PurchaseEvent.PurchaseSubscription:
                AddIfValueNotNull(parameters, AnalyticsParameters.CURRENCY, currencyName);
                AddAdditionalParameters(parameters, additionalParameters);
                foreach (var provider in providers)
                {
                    provider.LogSubscription(totalPrice, currencyCode, parameters);
                }

                break;
            case PurchaseEvent.PurchaseFailed:
                // Zero counts as no price for a failed purchase and is left out, whereas a credit
                // purchase of zero sends "0.00".
                if (totalPrice != 0)
                {
                    AddIfValueNotNull(parameters, AnalyticsParameters.PRICE, totalPrice);
                }

                AddIfValueNotNull(parameters, AnalyticsParameters.CURRENCY_CODE, currencyCode);
                AddIfValueNotNull(parameters, AnalyticsParameters.CURRENCY, currencyName);
                AddAdditionalParameters(parameters, additionalParameters);
                Send(AnalyticsEvents.PURCHASE_FAILED, parameters);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(eventType), eventType, "Unknown purchase event");
        }
    }
}

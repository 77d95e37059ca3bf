namespace Jellmire.TestSupport;

/// <summary>When the harness runs a request against the service.</summary>
public enum ServiceTiming
{
    /// <summary>Inside the sending call: the service sees requests in the order sent.</summary>
    AtSend,

    /// <summary>
    /// In the frame the reply is delivered, just before its callback, in delivery order: lets a
    /// test make the service apply two writes in the other order.
    /// </summary>
    AtDelivery,
}

namespace Haltrun.Platform;

/// <summary>Receiver of the SDK's purchase-receipt validation.</summary>
public interface IAppsFlyerValidateReceipt
{
    void didFinishValidateReceipt(string result);
    void didFinishValidateReceiptWithError(string error);
}

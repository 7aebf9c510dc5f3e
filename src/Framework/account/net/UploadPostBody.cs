namespace QV.AccountSystem;

/// <summary>Body of "uploaddata"; the amounts travel as decimal text.</summary>
public sealed class UploadPostBody
{
    public string? appId;
    public string? qvId;
    public string? addSecond;
    public string? addPay;
}

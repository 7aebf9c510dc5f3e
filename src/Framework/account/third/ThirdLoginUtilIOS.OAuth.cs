/*
 * Trades a WeChat authorisation code for a player identity through three web requests, or four
 * when the token check answers with a non-zero errcode. WechatLoginEnd starts the chain, and each
 * later request is started by the reader that handled the answer before it. The readers capture
 * nothing: they hand the identity and tokens on through the static fields openId, accessToken and
 * refreshToken, so StoreTokens must succeed before a later step builds its query. Send carries out
 * every request and decides how a failed one ends, while the success handler runs only after the
 * user info has been read.
 */
using System.Text.Json;

namespace QV.AccountSystem;

/// <summary>
/// The WeChat OAuth chain of the iOS bridge: code → token → check (→ refresh) → user info, one attempt per request.
/// Tokens, the secret and the answers' texts are never logged, and no address is logged with its query.
/// </summary>
public sealed partial class ThirdLoginUtilIOS
{
    public const string DefaultApiHost = "https://api.weixin.qq.com";
    private const string LoginFailedText = "登陆失败";

    /// <summary>The provider's OAuth API host (a base address): https, or for tests http on a loopback address.</summary>
    public static string apiHost = DefaultApiHost;

    /// <summary>
    /// StoreTokens writes these three together and the later steps read them when they build their
    /// queries, so a change made in mid-chain alters the next request.
    /// </summary>
    public static string openId = "";
    public static string accessToken = "";
    public static string refreshToken = "";

    /// <summary>The iOS WeChat software's answer: an authorisation code to trade for the player's identity.</summary>
    public void WechatLoginEnd(string code)
    {
        // Recorded before the code is tested, so an empty answer still counts as step 1 although
        // no request follows.
        QVAccountApi.RecordStep(RecordStepName.LoginStepWechat + "1");
        if (string.IsNullOrEmpty(code))
            return;
        WechatGetToken(code);
    }

    private static void WechatGetToken(string code)
    {
        LogUtil.LogFormat("zel WechatGetToken");
        // The only request that carries the application secret; the refresh identifies itself by
        // the app id and the refresh token.
        Send("/sns/oauth2/access_token", $"appid={Escape(WXAppId)}&secret={Escape(WXAppSecret)}&code={Escape(code)}&grant_type=authorization_code", "-2",
            static answer =>
            {
                if (!StoreTokens(answer))
                    return false;
                LogUtil.LogFormat("zel WechatGetToken");
                WechatCheckToken();
                QVAccountApi.RecordStep(RecordStepName.LoginStepWechat + "2");
                return true;
            });
    }

    private static void WechatCheckToken()
    {
        LogUtil.LogFormat("zel WechatCheckToken");
        Send("/sns/auth", $"access_token={Escape(accessToken)}&openid={Escape(openId)}", "-3",
            static answer =>
            {
                if (!TryReadInt(answer, "errcode", out var errcode))
                    return false;
                LogUtil.LogFormat("zel WechatCheckToken");
                // Zero goes straight to the user info. Any other code first trades the refresh
                // token for new tokens.
                if (errcode != 0)
                    WechatRefreshToken();
                else
                    WechatGetInfo();
                QVAccountApi.RecordStep(RecordStepName.LoginStepWechat + "3");
                return true;
            });
    }

    private static void WechatRefreshToken()
    {
        LogUtil.LogFormat("zel WechatRefreshToken");
        Send("/sns/oauth2/refresh_token", $"appid={Escape(WXAppId)}&grant_type=refresh_token&refresh_token={Escape(refreshToken)}", "-4",
            static answer =>
            {
                if (!StoreTokens(answer))
                    return false;
                LogUtil.LogFormat("zel WechatRefreshToken");
                // Goes on without a second check, so a chain refreshes at most once and cannot
                // loop.
                WechatGetInfo();
                QVAccountApi.RecordStep(RecordStepName.LoginStepWechat + "4");
                return true;
            });
    }

    private static void WechatGetInfo()
    {
        LogUtil.LogFormat("zel WechatGetInfo");
        Send("/sns/userinfo", $"access_token={Escape(accessToken)}&openid={Escape(openId)}", "-5",
            static answer =>
            {
                if (!TryReadString(answer, "headimgurl", out var avatar) || !TryReadString(answer, "nickname", out var nickname))
                    return false;
                LogUtil.LogFormat("zel WechatGetInfo");
                // The user info answer supplies only the avatar and nickname; the openid is the
                // one stored with the tokens.
                var user = new ThirdUserInfo { openid = openId, headimgurl = avatar, nickname = nickname };
                Guarded.Invoke(wechatLoginSucceedAction, JsonRecord.ToJson(user));
                QVAccountApi.RecordStep(RecordStepName.LoginStepWechat + "5");
                return true;
            });
    }

    private static bool StoreTokens(JsonElement answer)
    {
        // All three members are read before any field is assigned, so an incomplete answer leaves
        // the earlier values untouched.
        if (!TryReadString(answer, "openid", out var id) || !TryReadString(answer, "access_token", out var access)
            || !TryReadString(answer, "refresh_token", out var refresh))
            return false;
        openId = id;
        accessToken = access;
        refreshToken = refresh;
        return true;
    }

    /// <summary>
    /// One GET of the chain. The step's reader answers false when a member it needs is missing; that, or an answer
    /// that is not JSON, ends the chain with neither handler run and no step recorded.
    /// </summary>
    private static void Send(string path, string query, string failureStep, Func<JsonElement, bool> onAnswer)
    {
        // Shared by a refused host and a failed request: with failureStep "-2" the recorded name
        // is the WeChat step prefix followed by "-2".
        void Failed()
        {
            Guarded.Invoke(wechatLoginFailedAction, LoginFailedText);
            QVAccountApi.RecordStep(RecordStepName.LoginStepWechat + failureStep);
        }

        if (!ServerAddressRule.IsAllowed(apiHost))
        {
            EngineLog.LogWarning($"The WeChat API host is neither https nor a loopback address; {path} is not sent.");
            Failed();
            return;
        }
        // Trimming lets a host with or without a final slash join the path, which brings its own.
        HttpWebRequest.RequestWithData(apiHost.TrimEnd('/') + path + "?" + query, "", request =>
        {
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(request.text);
            }
            catch (JsonException)
            {
                LogUtil.LogFormat("zel WeChat answer of {0} is not JSON; the login ends", path);
                return;
            }
            // The elements are readable only until the document is disposed, so the reader must
            // copy out what it needs before it returns.
            using (document)
            {
                if (!onAnswer(document.RootElement))
                    LogUtil.LogFormat("zel WeChat answer of {0} lacks a member; the login ends", path);
            }
        }, _ => Failed(), 1);
    }

    private static bool TryReadString(JsonElement answer, string name, out string value)
    {
        value = "";
        if (answer.ValueKind != JsonValueKind.Object || !answer.TryGetProperty(name, out var member))
            return false;
        // A member that is present always counts as read: null gives "", and a number such as 123
        // gives the text "123".
        value = member.ValueKind switch
        {
            JsonValueKind.String => member.GetString() ?? "",
            JsonValueKind.Null => "",
            _ => member.GetRawText(),
        };
        return true;
    }

    private static bool TryReadInt(JsonElement answer, string name, out int value)
    {
        value = 0;
        if (answer.ValueKind != JsonValueKind.Object || !answer.TryGetProperty(name, out var member))
            return false;
        // Both 0 and "0" are accepted as zero; a fraction, a value beyond the int range or any
        // other kind counts as missing.
        return member.ValueKind switch
        {
            JsonValueKind.Number => member.TryGetInt32(out value),
            JsonValueKind.String => int.TryParse(member.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    /// <summary>
    /// The ids and tokens are public fields that may be set to null, which is sent as an empty
    /// value.
    /// </summary>
    private static string Escape(string value) => UrlEncoding.Escape(value ?? "");

    /// <summary>
    /// Called by ResetState in the other half of the class, so neither a test host nor a player's
    /// tokens outlive an engine reset.
    /// </summary>
    private static void ResetOAuth()
    {
        apiHost = DefaultApiHost;
        openId = "";
        accessToken = "";
        refreshToken = "";
    }
}

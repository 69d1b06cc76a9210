/*
 * Keeps the player's identity with the user service: sign-up, login, switching user and sending
 * user information. Login, SetUserId and UpdateUserInfo follow one path: build a JSON object,
 * resolve the address with Endpoint, encrypt and sign it with SignedPost, send it with Request,
 * and on success call SaveUserData before the callback. The stored user id decides the branch:
 * without one, Login signs up and UpdateUserInfo saves its members for that sign-up instead of
 * sending them. A login refused with UserNotFound goes on to ForcedSignUp, which clears the stored
 * user and repeats the request at the sign-up address.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessera.Engine;

namespace PMUserService
{
    /// <summary>
    /// The HTTP implementation of the user-service client: it speaks the service's API itself (encrypted
    /// bodies, signed headers) and keeps the user id, the user record, the remote configuration and the
    /// archive copy in the owner-only service store (<see cref="ServicePrefs"/>). A scene component that
    /// survives scene loads; its requests are routines on it, so every callback runs on the main thread.
    /// This part: identity (sign-up, login, user switch, user information).
    /// </summary>
    public partial class PMUserServiceSDKEditor : Component, IPMUserServiceSDK
    {
        /// <summary>
        /// A non-blank value under this key is what counts as having a user. These key texts name
        /// data already in the store, so changing one makes the client lose sight of what was saved
        /// under it.
        /// </summary>
        public const string kUserIdPlayserPrefs = "com.pelmo.sdk.userservice.unityplugin.editor.user_id";
        /// <summary>
        /// Holds the rejected id while a forced sign-up runs, so that the new id can be compared
        /// with it; removed when that sign-up succeeds.
        /// </summary>
        public const string kOriginalUserIdPlayserPrefs = "com.pelmo.sdk.userservice.unityplugin.editor.original_user_id";
        public const string kUserInfoPlayserPrefs = "com.pelmo.sdk.userservice.unityplugin.editor.user_info";
        public const string kUserEnvPlayserPrefs = "com.pelmo.sdk.userservice.unityplugin.editor.user_env";
        /// <summary>
        /// Collects information given before there is a user. Login merges it into its body and
        /// SaveUserData deletes it.
        /// </summary>
        public const string kUserBeforeLoginPlayserPrefs = "com.pelmo.sdk.userservice.unityplugin.editor.before_login_user_info";

        /// <summary>
        /// This and isTestMode are read each time Endpoint builds an address, so a change takes
        /// effect from the next request on.
        /// </summary>
        public string? baseUrlString;
        public bool isTestMode = ServiceSettings.IsTestMode;
        /// <summary>
        /// These values are only held in memory and travel in the body SimulateDeviceInfo builds
        /// for Login and SetUserId. Setting one sends nothing by itself, except for a device token
        /// given through SetDeviceToken.
        /// </summary>
        public string? customerUserId;
        public string? appsflyerDeviceId;
        public string? deviceToken;
        public PMForceDefineEnv forceDefineEnv = PMForceDefineEnv.Default;

        /// <summary>Creates the client on a scene object of its own.</summary>
        public static PMUserServiceSDKEditor Create() =>
            new GameObject(nameof(PMUserServiceSDKEditor)).AddComponent<PMUserServiceSDKEditor>();

        protected override void Awake() => DontDestroyOnLoad(GameObject);

        // ---- stored state ----------------------------------------------------------------------------

        public string GetUserId() => ServicePrefs.GetString(kUserIdPlayserPrefs, "");

        /// <summary>
        /// A blank stored id counts as no user. The out value is the raw stored text, so use it
        /// only when the result is true.
        /// </summary>
        private bool HasUser(out string userId)
        {
            userId = GetUserId();
            return !string.IsNullOrWhiteSpace(userId);
        }

        public string GetUserInfo() => StoredOrEmpty(kUserInfoPlayserPrefs);

        public string GetOnlineParams() => StoredOrEmpty(kUserEnvPlayserPrefs);

        /// <summary>
        /// Gives "{}" for an absent or empty value, so callers can parse the result as a JSON
        /// object before the first login too.
        /// </summary>
        private static string StoredOrEmpty(string key)
        {
            var text = ServicePrefs.GetString(key, "");
            return string.IsNullOrEmpty(text) ? "{}" : text;
        }

        /// <summary>
        /// Writes the id alone, without asking the service; the stored user information and remote
        /// configuration stay as they were. A blank id is ignored, so this cannot be used to sign
        /// out. SetUserId is the variant that goes through the service.
        /// </summary>
        public void SyncUserId(string userId)
        {
            if (string.IsNullOrWhiteSpace(userId)) return;
            ServicePrefs.SetString(kUserIdPlayserPrefs, userId);
        }

        public void SetBaseUrlString(string baseUrlString) => this.baseUrlString = baseUrlString;
        public void SetCustomerUserId(string? customerUserId) => this.customerUserId = customerUserId;
        public void SetAppsflyerDeviceId(string? appsflyerDeviceId) => this.appsflyerDeviceId = appsflyerDeviceId;
        public void SetForceDefineEnv(PMForceDefineEnv forceDefineEnv) => this.forceDefineEnv = forceDefineEnv;

        /// <summary>
        /// The field is set even for a blank token, which clears it for later login bodies, but
        /// only a real token is sent. Without a user, UpdateUserInfo keeps the token for the
        /// sign-up, so this may be called before Login. The outcome is dropped by the empty
        /// callback.
        /// </summary>
        public void SetDeviceToken(string? deviceToken)
        {
            this.deviceToken = deviceToken;
            if (string.IsNullOrWhiteSpace(deviceToken)) return;
            UpdateUserInfo(new JsonObject { ["device_token"] = deviceToken }.ToJsonString(), static (_, _) => { });
        }

        /// <summary>What the client tells the service about itself, in the service's member order.</summary>
        public JsonObject SimulateDeviceInfo() => new()
        {
            ["user_service_sdk_version"] = PMUserServiceSDK.VERSION,
            ["bundle_id"] = Application.Identifier,
            ["app_version"] = Application.Version,
            ["app_name"] = Application.ProductName,
            ["customer_user_id"] = customerUserId,
            ["appsflyer_device_id"] = appsflyerDeviceId,
            ["device_token"] = deviceToken,
            ["force_define_env"] = PMUserServiceCodes.EnvText(forceDefineEnv),
        };

        /// <summary>A stored JSON object, or null when the key is absent, blank or holds something else.</summary>
        private static JsonObject? StoredObject(string key)
        {
            var text = ServicePrefs.GetString(key, "");
            if (string.IsNullOrWhiteSpace(text)) return null;
            try
            {
                // Valid JSON of another kind, such as an array or a number, turns into null
                // through the cast rather than an exception.
                return DataFile.Parse(text) as JsonObject;
            }
            catch (JsonException)
            {
                return null;
            }
        }

        /// <summary>
        /// The same rule as StoredObject, for text that comes from a caller or the service: null
        /// for blank text, broken JSON or anything but an object. Callers must check for null.
        /// </summary>
        private static JsonObject? ParseObject(string? text)
        {
            if (string.IsNullOrWhiteSpace(text)) return null;
            try
            {
                return DataFile.Parse(text) as JsonObject;
            }
            catch (JsonException)
            {
                return null;
            }
        }

        /// <summary>Copies every member of <paramref name="from"/> into <paramref name="into"/>; a member of the same name is replaced.</summary>
        private static void CopyMembers(JsonObject from, JsonObject into)
        {
            // The clone is required: a JSON node can have only one parent, and assigning one that
            // still belongs to the other object throws. A JSON null is copied as null.
            foreach (var (name, value) in from) into[name] = value?.DeepClone();
        }

        /// <summary>
        /// Stores a login response: the "user" object's id and text, the "remote_config" text; the before-login
        /// information is deleted in every case.
        /// </summary>
        public void SaveUserData(string text)
        {
            // Parts are stored independently. A missing "user" or "remote_config" leaves the
            // earlier stored value alone, and text that is no object is logged and changes nothing
            // but the before-login key.
            var answer = ParseObject(text);
            if (answer == null) ServiceLog.Error($"the login response is not a JSON object ({ServiceLog.Size(text)})");
            if (answer?["user"] is JsonObject user)
            {
                // The id may arrive as text or as a number: "42" is taken as it is, and 42 is
                // written out as the text 42, so both store the same id. A missing id leaves the
                // stored one unchanged.
                var id = user["user_id"] is JsonValue idValue && idValue.TryGetValue<string>(out var s) ? s : user["user_id"]?.ToJsonString();
                if (!string.IsNullOrEmpty(id)) ServicePrefs.SetString(kUserIdPlayserPrefs, id);
                ServicePrefs.SetString(kUserInfoPlayserPrefs, user.ToJsonString());
            }
            if (answer?["remote_config"] is JsonObject remote) ServicePrefs.SetString(kUserEnvPlayserPrefs, remote.ToJsonString());
            ServicePrefs.DeleteKey(kUserBeforeLoginPlayserPrefs);
        }

        private static void Answer(PMUserServiceResult? callback, PMUserServiceCode code, string text) => callback?.Invoke(code, text);

        // ---- login -----------------------------------------------------------------------------------

        /// <summary>Signs up without a stored user, else logs in; a user the service no longer knows is replaced by a new sign-up.</summary>
        public void Login(PMUserServiceResult callback)
        {
            var info = SimulateDeviceInfo();
            // Kept members are copied over the device information, so where both have a name, such
            // as "device_token", the kept value wins.
            if (StoredObject(kUserBeforeLoginPlayserPrefs) is { } before) CopyMembers(before, info);

            bool hasUser = HasUser(out var userId);
            // Resolved even when logging in, because the failure handler below may need it for
            // ForcedSignUp; checking it here means that step always has an address.
            var signUpAddress = Endpoint(EndpointConst.kUserServiceSignUp, null);
            var address = hasUser ? Endpoint(EndpointConst.kUserServiceLogin, userId) : signUpAddress;
            var request = address == null ? null : SignedPost(address, info, hasUser ? "login" : "signup");
            if (request == null || signUpAddress == null)
            {
                ServiceLog.Warning("no user-service host is configured; login skipped");
                Answer(callback, PMUserServiceCode.SDKInternalError, "sdk internal error.");
                return;
            }

            if (!hasUser)
            {
                Request(request, (_, text) =>
                {
                    ServiceLog.Info("signup succeed");
                    SaveUserData(text);
                    Answer(callback, PMUserServiceCode.Success, text);
                }, (_, message) =>
                {
                    ServiceLog.Info("signup failed" + message);
                    Answer(callback, PMUserServiceCode.SDKInternalError, message);
                });
                return;
            }

            Request(request, (_, text) =>
            {
                ServiceLog.Info("login succeed");
                SaveUserData(text);
                Answer(callback, PMUserServiceCode.Success, text);
            }, (code, message) =>
            {
                ServiceLog.Info("login failed." + message);
                // Only this code leads to a new sign-up. Other failures, such as -1 for no answer,
                // keep the stored user, so a lost connection does not cost the player the account.
                if (code == (int)PMUserServiceCode.UserNotFound)
                {
                    ForcedSignUp(request, signUpAddress, callback);
                    return;
                }
                Answer(callback, PMUserServiceCode.SDKInternalError, message);
            });
        }

        /// <summary>The sign-up after the service reported the stored user as not found: same body and headers.</summary>
        private void ForcedSignUp(HttpRequest login, string signUpAddress, PMUserServiceResult callback)
        {
            // The old id must be set aside before its key is deleted, since the success handler
            // compares against it. With the keys gone, the next Login takes the sign-up branch if
            // this request fails.
            ServicePrefs.SetString(kOriginalUserIdPlayserPrefs, GetUserId());
            ServicePrefs.DeleteKey(kUserIdPlayserPrefs);
            ServicePrefs.DeleteKey(kUserInfoPlayserPrefs);
            ServicePrefs.DeleteKey(kUserEnvPlayserPrefs);
            // Body and headers can be reused because the signature is computed from the prefix,
            // application, version, time and encrypted body, not from the address. The body also
            // already holds the before-login members.
            var signUp = new HttpRequest { endpoint = signUpAddress, method = login.method, headers = login.headers, body = login.body, label = "signup" };
            Request(signUp, (_, text) =>
            {
                ServiceLog.Info("signup succeed");
                // Has to run before the comparison below, because GetUserId then reads the id just
                // stored. With "41" dropped, a new "87" gives UserForceSignup and a returned "41"
                // gives Success.
                SaveUserData(text);
                var dropped = ServicePrefs.GetString(kOriginalUserIdPlayserPrefs, "");
                // Only a different user is a forced sign-up; the service handing back the same id restored the user.
                var code = string.IsNullOrWhiteSpace(dropped) || dropped == GetUserId()
                    ? PMUserServiceCode.Success
                    : PMUserServiceCode.UserForceSignup;
                ServicePrefs.DeleteKey(kOriginalUserIdPlayserPrefs);
                Answer(callback, code, text);
            }, (_, message) =>
            {
                ServiceLog.Info("signup failed" + message);
                Answer(callback, PMUserServiceCode.SDKInternalError, message);
            });
        }

        // ---- user switch and user information -------------------------------------------------------

        public void SetUserId(string userId, PMUserServiceResult callback)
        {
            if (string.IsNullOrWhiteSpace(userId))
            {
                Answer(callback, PMUserServiceCode.ParamsInvalid, "user id is invalid.");
                return;
            }
            var address = Endpoint(EndpointConst.kUserServiceUpdateUserData, userId);
            var request = address == null ? null : SignedPost(address, SimulateDeviceInfo(), "set user id");
            if (request == null)
            {
                Answer(callback, PMUserServiceCode.SDKInternalError, "sdk internal error.");
                return;
            }
            Request(request, (_, text) =>
            {
                ServiceLog.Info("set user id succeed");
                SaveUserData(text);
                Answer(callback, PMUserServiceCode.Success, text);
            }, (code, message) =>
            {
                ServiceLog.Info("set user id failed" + message);
                Answer(callback, code == (int)PMUserServiceCode.UserNotFound ? PMUserServiceCode.UserNotFound : PMUserServiceCode.SDKInternalError, message);
            });
        }

        /// <summary>
        /// Sends the caller's JSON object for the current user. Without a user nothing is sent: the
        /// members are merged into the before-login store and the answer is UserNotLogin, which
        /// here means kept for later rather than lost.
        /// </summary>
        public void UpdateUserInfo(string userInfo, PMUserServiceResult callback)
        {
            var info = ParseObject(userInfo);
            if (info == null)
            {
                ServiceLog.Info("user info is not json.");
                Answer(callback, PMUserServiceCode.ParamsInvalid, "user info is not json.");
                return;
            }
            if (!HasUser(out var userId))
            {
                // Kept for the sign-up; a member given again replaces the one kept.
                var before = StoredObject(kUserBeforeLoginPlayserPrefs) ?? new JsonObject();
                CopyMembers(info, before);
                ServicePrefs.SetString(kUserBeforeLoginPlayserPrefs, before.ToJsonString());
                ServiceLog.Info("user not login.");
                Answer(callback, PMUserServiceCode.UserNotLogin, "user not login.");
                return;
            }
            // Set after parsing, so it replaces a member of the same name in the caller's text.
            // The kept copy above does not get it, as Login adds it through SimulateDeviceInfo.
            info["force_define_env"] = PMUserServiceCodes.EnvText(forceDefineEnv);
            var address = Endpoint(EndpointConst.kUserServiceUpdateUserData, userId);
            var request = address == null ? null : SignedPost(address, info, "set user info");
            if (request == null)
            {
                Answer(callback, PMUserServiceCode.SDKInternalError, "sdk internal error.");
                return;
            }
            Request(request, (_, text) =>
            {
                ServiceLog.Info("set user info succeed " + ServiceLog.Size(text));
                // The answer is treated like a login response, so the stored user record and
                // remote configuration follow what the service returns.
                SaveUserData(text);
                Answer(callback, PMUserServiceCode.Success, text);
            }, (code, message) =>
            {
                ServiceLog.Info("set user info failed" + message);
                Answer(callback, code == (int)PMUserServiceCode.UserNotFound ? PMUserServiceCode.UserNotFound : PMUserServiceCode.SDKInternalError, message);
            });
        }

        /// <summary>Without a stored user: writes the debug line and answers <see cref="PMUserServiceCode.UserNotLogin"/>.</summary>
        private bool RequireUser(PMUserServiceResult callback, out string userId)
        {
            // When this returns false the callback has already been answered, so the caller must
            // return at once; answering again would call it twice.
            if (HasUser(out userId)) return true;
            ServiceLog.Info("user not login.");
            Answer(callback, PMUserServiceCode.UserNotLogin, "user not login.");
            return false;
        }
    }
}

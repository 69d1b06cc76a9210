/*
 * Lets the signed-in user read the inbox, update mail status, claim rewards and link an external
 * sign-in account. Each public method first needs a stored user id, then builds an address and a
 * signed request, and reports through its callback. The inbox and the two posting calls end in
 * PassThrough, which hands the service's decrypted text on unread. Linking goes its own way
 * through NewRequest, because one of its answer codes makes the client switch to another user and
 * rewrite the stored login data before the callback runs.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PMUserService
{
    // Inbox, mail status, reward claims and the linking of external sign-in accounts. The mail and reward
    // members are the service's; the client passes them through unchanged.
    public partial class PMUserServiceSDKEditor
    {
        /// <summary>
        /// A time of zero or less leaves the query out, so the request carries no lower bound; 1700
        /// gives "?latest_received_time=1700". The query has to be added before SignedGet, which
        /// copies the address into the request.
        /// </summary>
        public void FetchMails(long latestReceivedTime, PMUserServiceResult callback)
        {
            if (!RequireUser(callback, out var userId)) return;
            var address = Endpoint(EndpointConst.kUserServiceFetchMail, userId);
            if (address == null)
            {
                Answer(callback, PMUserServiceCode.SDKInternalError, InternalError);
                return;
            }
            if (latestReceivedTime > 0) address += "?latest_received_time=" + latestReceivedTime.ToString(CultureInfo.InvariantCulture);
            PassThrough(SignedGet(address, "fetch mail"), "fetch mail", callback);
        }

        public void UpdateMailStatus(IDictionary<string, object?> parameters, PMUserServiceResult callback) =>
            PostParameters(EndpointConst.kUserServiceUpdateMailStatus, parameters, "update mail status", callback);

        public void ClaimReward(IDictionary<string, object?> parameters, PMUserServiceResult callback) =>
            PostParameters(EndpointConst.kUserServiceClaimReward, parameters, "claim reward", callback);

        /// <summary>
        /// Shared body of the mail status and reward calls. The dictionary's keys become the JSON
        /// member names as given, and a null dictionary is sent as an empty object. Checks run in
        /// the order user, parameters, address, so a caller without a user hears UserNotLogin even
        /// when the parameters are bad as well.
        /// </summary>
        private void PostParameters(string path, IDictionary<string, object?> parameters, string operation, PMUserServiceResult callback)
        {
            if (!RequireUser(callback, out var userId)) return;
            JsonNode? payload;
            try
            {
                payload = JsonSerializer.SerializeToNode(parameters ?? new Dictionary<string, object?>());
            }
            catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
            {
                // Reached for values the serializer has no JSON form for, or for object graphs
                // that refer back to themselves. Nothing has been sent at this point.
                Answer(callback, PMUserServiceCode.ParamsInvalid, "parameters cannot be written as JSON.");
                return;
            }
            var address = Endpoint(path, userId);
            // SignedPost gives null when the body cannot be encrypted, so a missing host and an
            // unusable key end in the same internal error below.
            var request = address == null || payload == null ? null : SignedPost(address, payload, operation);
            if (request == null)
            {
                Answer(callback, PMUserServiceCode.SDKInternalError, InternalError);
                return;
            }
            PassThrough(request, operation, callback);
        }

        /// <summary>Answers the decrypted data on success; 20000 as <see cref="PMUserServiceCode.UserNotFound"/>, every other failure as <see cref="PMUserServiceCode.SDKInternalError"/>.</summary>
        private void PassThrough(HttpRequest request, string operation, PMUserServiceResult callback)
        {
            // Request calls success only for answer code 200 with readable data, so the first
            // handler needs no check of its own and can ignore the HTTP status.
            Request(request, (_, text) =>
            {
                ServiceLog.Info($"{operation} succeed {ServiceLog.Size(text)}");
                Answer(callback, PMUserServiceCode.Success, text);
            }, (code, message) =>
            {
                ServiceLog.Info($"{operation} failed {code} {message}");
                // The code here is the service's own answer code, or -1 when no readable answer
                // came. 20000 stays UserNotFound, while -1 or 500 becomes SDKInternalError; the
                // message goes through in each case.
                Answer(callback, code == (int)PMUserServiceCode.UserNotFound ? PMUserServiceCode.UserNotFound : PMUserServiceCode.SDKInternalError, message);
            });
        }

        /// <summary>
        /// Links an external account to the user. When the account already belongs to another user (20201),
        /// the client becomes that user: the answer is stored as a login response, with the owner's archive
        /// content downloaded into its "archive".
        /// </summary>
        public void LinkThirdPartyAccount(string type, string snsId, PMUserServiceResult callback)
        {
            if (!RequireUser(callback, out var userId)) return;
            if (string.IsNullOrEmpty(type) || string.IsNullOrEmpty(snsId))
            {
                ServiceLog.Info("type or snsId is invalid");
                Answer(callback, PMUserServiceCode.ParamsInvalid, "type or snsId is invalid");
                return;
            }
            var address = Endpoint(EndpointConst.kUserServiceBindSNS, userId);
            var payload = new JsonObject { ["type"] = type, ["sns_id"] = snsId, ["user_id"] = userId };
            var request = address == null ? null : SignedPost(address, payload, "bind sns");
            if (request == null)
            {
                Answer(callback, PMUserServiceCode.SDKInternalError, InternalError);
                return;
            }
            // NewRequest is needed instead of Request: Request treats an answer code other than
            // 200 as a failure and passes on just the message, but the 20201 case needs the
            // decrypted data. An HTTP status of 400 or more still goes to the failure handler at
            // the end.
            NewRequest(request, (code, text) =>
            {
                switch (code)
                {
                    case 200:
                        ServiceLog.Info("bind sns succeed " + ServiceLog.Size(text));
                        Answer(callback, PMUserServiceCode.Success, text);
                        return;
                    case (int)PMUserServiceCode.ThirdPartyAccountHasBeenLinked:
                        TakeLinkedUser(text, callback);
                        return;
                    case (int)PMUserServiceCode.UserNotFound:
                        Answer(callback, PMUserServiceCode.UserNotFound, text);
                        return;
                    default:
                        Answer(callback, PMUserServiceCode.SDKInternalError, InternalError);
                        return;
                }
            }, (_, message) => Answer(callback, PMUserServiceCode.SDKInternalError, message));
        }

        /// <summary>
        /// Runs when the external account already has an owner. Stored data changes only in Finish,
        /// so an unreadable answer or a failed archive download leaves the current user in place.
        /// </summary>
        private void TakeLinkedUser(string text, PMUserServiceResult callback)
        {
            var answer = ParseObject(text);
            if (answer == null)
            {
                Answer(callback, PMUserServiceCode.SDKInternalError, InternalError);
                return;
            }
            // Called once the archive part is settled. The archive object is a child of the
            // answer, so content put into it shows up in the text written here. Saving comes
            // before the callback, so a caller that asks for the user id there gets the new
            // owner's.
            void Finish()
            {
                var result = answer.ToJsonString();
                SaveUserData(result);
                ServiceLog.Info("linked account belongs to user " + ServiceLog.Id(GetUserId()));
                Answer(callback, PMUserServiceCode.ThirdPartyAccountHasBeenLinked, result);
            }
            // An answer without an archive still switches the user; it is passed on without one.
            if (answer["archive"] is not JsonObject archive)
            {
                Finish();
                return;
            }
            var url = Text(archive, "archive_url");
            if (string.IsNullOrEmpty(url))
            {
                // No address means there is nothing to download; the empty content keeps the
                // member present for whoever reads the result.
                archive["content"] = "";
                Finish();
                return;
            }
            Download(url, "download linked archive", content =>
            {
                archive["content"] = content;
                Finish();
            }, storageText => Answer(callback, PMUserServiceCode.SDKInternalError, storageText));
        }
    }
}

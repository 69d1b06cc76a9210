/*
 * Moves one user's archive between a local copy in ServicePrefs, the user service and a storage
 * address that the service hands out. A fetch is served from the local copy when there is one, and
 * otherwise takes the summary from the service and the content from storage. SaveArchive and
 * SyncArchive both run through Announce and then UploadAndConfirm, which marks the local copy as
 * synced once the service has confirmed it. The four preference keys are the state these methods
 * share, and StoreLocalCopy writes them together.
 */
using System.Text.Json.Nodes;

namespace PMUserService
{
    // The cloud archive: one per user, a summary and a content text. Saves go through announce, upload to
    // the returned storage address, and confirm. The local copy belongs to the user it was saved for: after
    // a change of user it is neither served nor synchronised.
    public partial class PMUserServiceSDKEditor
    {
        public const string kSummaryPlayserPrefs = "com.pelmo.sdk.userservice.unityplugin.editor.summary";
        public const string kContentPlayserPrefs = "com.pelmo.sdk.userservice.unityplugin.editor.content";
        /// <summary>
        /// 1 when the service has confirmed the stored text, 0 when it was only saved here. A
        /// missing value reads as 0, so SyncArchive treats such a copy as still to be uploaded.
        /// </summary>
        public const string kSyncedPlayserPrefs = "com.pelmo.sdk.userservice.unityplugin.editor.synced";
        /// <summary>The user id the local copy was saved for.</summary>
        public const string kArchiveUserIdPlayserPrefs = "com.pelmo.sdk.userservice.unityplugin.editor.archive_user_id";

        private const string InternalError = "sdk internal error.";

        /// <summary>
        /// Needs both texts to be non-blank and the stored owner to equal the given user exactly; a
        /// copy with one part missing counts as no copy.
        /// </summary>
        private static bool HasLocalCopy(string userId) =>
            !string.IsNullOrWhiteSpace(ServicePrefs.GetString(kSummaryPlayserPrefs, ""))
            && !string.IsNullOrWhiteSpace(ServicePrefs.GetString(kContentPlayserPrefs, ""))
            && ServicePrefs.GetString(kArchiveUserIdPlayserPrefs, "") == userId;

        /// <summary>
        /// There is one slot for all users, so this replaces whatever copy was there, including
        /// another user's. Owner, texts and flag must change together, or HasLocalCopy could match
        /// an old text to a new user.
        /// </summary>
        private static void StoreLocalCopy(string userId, string summary, string content, int synced)
        {
            ServicePrefs.SetString(kArchiveUserIdPlayserPrefs, userId);
            ServicePrefs.SetString(kSummaryPlayserPrefs, summary);
            ServicePrefs.SetString(kContentPlayserPrefs, content);
            ServicePrefs.SetInt(kSyncedPlayserPrefs, synced);
        }

        /// <summary>{"summary", "content"} and, for an archive from the service, "archive_time".</summary>
        private static string ArchiveResult(string summary, string content, JsonNode? archiveTime = null, bool withTime = false)
        {
            var result = new JsonObject { ["summary"] = summary, ["content"] = content };
            // A JsonNode can have only one parent and this one still belongs to the service's
            // answer, so it must be cloned; adding it directly would throw. With no time in the
            // answer, the member is written as null.
            if (withTime) result["archive_time"] = archiveTime?.DeepClone();
            return result.ToJsonString();
        }

        private static readonly string EmptyArchive = ArchiveResult("", "");

        /// <summary>
        /// A null object, a missing member and a value that is not a string, such as the number 5,
        /// give "" instead of an exception.
        /// </summary>
        private static string Text(JsonObject? obj, string member) =>
            obj?[member] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

        private void Download(string address, string label, Action<string> done, Action<string> failed) =>
            S3Request(new HttpRequest { endpoint = address, method = "GET", label = label },
                (_, text) => done(text), (_, text) => failed(text));

        // ---- fetch -----------------------------------------------------------------------------------

        public void FetchArchive(PMUserServiceResult callback)
        {
            if (!RequireUser(callback, out var userId)) return;
            // The local copy wins even when it is not yet synced, so the service is not asked and
            // the result carries no "archive_time".
            if (HasLocalCopy(userId))
            {
                Answer(callback, PMUserServiceCode.Success,
                    ArchiveResult(ServicePrefs.GetString(kSummaryPlayserPrefs, ""), ServicePrefs.GetString(kContentPlayserPrefs, "")));
                return;
            }
            var address = Endpoint(EndpointConst.kUserServiceFetchArchive, userId);
            if (address == null)
            {
                Answer(callback, PMUserServiceCode.SDKInternalError, InternalError);
                return;
            }
            // A fetched archive goes only to the callback and is not stored locally, so the next
            // fetch asks the service again.
            NewRequest(SignedGet(address, "fetch archive"),
                (code, text) => AnswerFetched(code, text, callback, notLinked: false),
                (_, _) => Answer(callback, PMUserServiceCode.SDKInternalError, InternalError));
        }

        public void FetchThirdPartyArchive(string type, string snsId, PMUserServiceResult callback)
        {
            if (!RequireUser(callback, out var userId)) return;
            if (string.IsNullOrEmpty(type) || string.IsNullOrEmpty(snsId))
            {
                ServiceLog.Info("type or snsId is invalid");
                Answer(callback, PMUserServiceCode.ParamsInvalid, "type or snsId is invalid");
                return;
            }
            var address = Endpoint(EndpointConst.kUserServiceFetchThirdPartyArchive, userId);
            // A missing address and a request that could not be built both end as null and share
            // the failure answer below.
            var request = address == null ? null : SignedPost(address, new JsonObject { ["type"] = type, ["sns_id"] = snsId }, "fetch linked archive");
            if (request == null)
            {
                Answer(callback, PMUserServiceCode.SDKInternalError, InternalError);
                return;
            }
            NewRequest(request,
                (code, text) => AnswerFetched(code, text, callback, notLinked: true),
                (_, _) => Answer(callback, PMUserServiceCode.SDKInternalError, InternalError));
        }

        /// <summary>
        /// notLinked tells whether "account not linked" is an expected reply. Only the
        /// linked-account fetch passes true; for the plain fetch that code falls through to the
        /// internal error.
        /// </summary>
        private void AnswerFetched(int code, string text, PMUserServiceResult callback, bool notLinked)
        {
            switch (code)
            {
                // Having no archive is a normal result, not a failure: the caller gets Success
                // with an empty summary and content, and has to check for that.
                case (int)PMUserServiceCode.UserNoArchive or (int)PMUserServiceCode.UserEmptyArchive:
                    Answer(callback, PMUserServiceCode.Success, EmptyArchive);
                    return;
                case (int)PMUserServiceCode.ThirdPartyAccountNotLinked when notLinked:
                    Answer(callback, PMUserServiceCode.ThirdPartyAccountNotLinked, EmptyArchive);
                    return;
                case 200:
                    // The reply holds the summary, the time and an address, but not the content,
                    // so the callback has to wait for the download.
                    var answer = ParseObject(text);
                    Download(Text(answer, "archive_url"), "download archive",
                        content => Answer(callback, PMUserServiceCode.Success,
                            ArchiveResult(Text(answer, "summary"), content, answer?["archive_time"], withTime: true)),
                        storageText => Answer(callback, PMUserServiceCode.SDKInternalError, storageText));
                    return;
                default:
                    Answer(callback, PMUserServiceCode.SDKInternalError, InternalError);
                    return;
            }
        }

        // ---- save and sync ---------------------------------------------------------------------------

        public void SaveArchive(string summary, string content, PMUserServiceResult callback)
        {
            if (!RequireUser(callback, out var userId)) return;
            // Blank parts are refused because HasLocalCopy would not recognise them as a copy once
            // stored.
            if (string.IsNullOrWhiteSpace(summary) || string.IsNullOrWhiteSpace(content))
            {
                ServiceLog.Info("summary or content is invalid.");
                Answer(callback, PMUserServiceCode.ParamsInvalid, "summary or content is invalid.");
                return;
            }
            // The first save finds no local copy, so it uploads, confirms and stores the copy with
            // synced 1. A second save is announced too, but then only stores its text with synced
            // 0 and answers "OK."; the next SyncArchive uploads it.
            Announce(userId, summary, callback, logAnnounce: true, () =>
            {
                if (HasLocalCopy(userId))
                {
                    // A later save only replaces the local copy; the upload is left to SyncArchive.
                    StoreLocalCopy(userId, summary, content, 0);
                    Answer(callback, PMUserServiceCode.Success, "OK.");
                    // The callback has been answered just above; returning true would start the
                    // upload and answer it a second time.
                    return false;
                }
                return true;
            }, (uploadUrl, archiveId) => UploadAndConfirm(userId, summary, content, uploadUrl, archiveId, callback));
        }

        public void SyncArchive(PMUserServiceResult callback)
        {
            if (!RequireUser(callback, out var userId)) return;
            // Success here can mean there was nothing to send: no copy, a copy of another user, or
            // one already confirmed.
            if (!HasLocalCopy(userId) || ServicePrefs.GetInt(kSyncedPlayserPrefs, 0) == 1)
            {
                Answer(callback, PMUserServiceCode.Success, "OK.");
                return;
            }
            var summary = ServicePrefs.GetString(kSummaryPlayserPrefs, "");
            var content = ServicePrefs.GetString(kContentPlayserPrefs, "");
            // The check always says go on, since a local copy exists at this point and
            // SaveArchive's check would stop the upload.
            Announce(userId, summary, callback, logAnnounce: false, () => true,
                (uploadUrl, archiveId) => UploadAndConfirm(userId, summary, content, uploadUrl, archiveId, callback));
        }

        /// <summary>
        /// Announces a new archive. 40401 (the service holds a newer one) answers <see cref="PMUserServiceCode.ArchiveBehind"/>
        /// with the service's archive; 200 goes on when <paramref name="goOn"/> says so.
        /// </summary>
        private void Announce(string userId, string summary, PMUserServiceResult callback, bool logAnnounce,
            Func<bool> goOn, Action<string, JsonNode?> upload)
        {
            var address = Endpoint(EndpointConst.kUserServicePreArchive, userId);
            var request = address == null ? null : SignedPost(address, new JsonObject { ["summary"] = summary }, "announce archive");
            if (request == null)
            {
                Answer(callback, PMUserServiceCode.SDKInternalError, InternalError);
                return;
            }
            NewRequest(request, (code, text) =>
            {
                // Parsed before the code is looked at, because both the newer-archive reply and
                // the 200 reply carry an address to use.
                var answer = ParseObject(text);
                if (code == (int)PMUserServiceCode.ArchiveBehind)
                {
                    // Nothing is uploaded and the local copy stays as it is; choosing between the
                    // two archives is left to the caller. If this download fails, the caller sees
                    // an internal error instead of ArchiveBehind.
                    Download(Text(answer, "archive_url"), "download newer archive", content =>
                    {
                        var behind = answer ?? new JsonObject();
                        behind["content"] = content;
                        Answer(callback, PMUserServiceCode.ArchiveBehind, behind.ToJsonString());
                    }, _ => Answer(callback, PMUserServiceCode.SDKInternalError, InternalError));
                    return;
                }
                if (code != 200)
                {
                    Answer(callback, PMUserServiceCode.SDKInternalError, InternalError);
                    return;
                }
                if (logAnnounce) ServiceLog.Info("pre archive succeed. " + ServiceLog.Size(text));
                // When goOn returns false it must already have answered the callback, as nothing
                // after it will.
                if (goOn()) upload(Text(answer, "upload_url"), answer?["archive_id"]);
            }, (_, message) => Answer(callback, PMUserServiceCode.SDKInternalError, message));
        }

        /// <summary>
        /// The order matters: the content goes to storage, then the service is told its archive id,
        /// and only then is the local copy written. If a step fails, the stored copy and its flag
        /// are unchanged, so a sync can be tried again; after a failed first save there is no local
        /// copy, and the caller must still hold the text.
        /// </summary>
        private void UploadAndConfirm(string userId, string summary, string content, string uploadUrl, JsonNode? archiveId, PMUserServiceResult callback)
        {
            S3Request(new HttpRequest { endpoint = uploadUrl, method = "PUT", body = content, label = "upload archive" }, (_, storageText) =>
            {
                ServiceLog.Info("upload archive succeed. " + ServiceLog.Size(storageText));
                var address = Endpoint(EndpointConst.kUserServicePostArchive, userId);
                // The id goes back as the node that was received, so it keeps its JSON type; it is
                // cloned because it still belongs to the announce reply.
                var confirm = address == null ? null : SignedPost(address, new JsonObject { ["archive_id"] = archiveId?.DeepClone() }, "confirm archive");
                if (confirm == null)
                {
                    Answer(callback, PMUserServiceCode.SDKInternalError, InternalError);
                    return;
                }
                NewRequest(confirm, (code, text) =>
                {
                    if (code != 200)
                    {
                        Answer(callback, PMUserServiceCode.SDKInternalError, InternalError);
                        return;
                    }
                    ServiceLog.Info("post archive succeed. " + ServiceLog.Size(text));
                    // Stored under the user id taken when the operation began, so a change of user
                    // during the requests cannot give the copy the wrong owner.
                    StoreLocalCopy(userId, summary, content, 1);
                    Answer(callback, PMUserServiceCode.Success, text);
                }, (_, message) =>
                {
                    ServiceLog.Info("post archive failed." + message);
                    Answer(callback, PMUserServiceCode.SDKInternalError, message);
                });
            }, (status, storageText) =>
            {
                // Only the size of the storage reply is logged; its text goes to the callback as
                // the message.
                ServiceLog.Info($"upload archive failed. HTTP {status}, {ServiceLog.Size(storageText)}");
                Answer(callback, PMUserServiceCode.SDKInternalError, storageText);
            });
        }
    }
}

using System.Globalization;

namespace PMUserService
{
    /// <summary>
    /// Result codes of the user service. The service's own codes pass through unchanged where an
    /// implementation does not map them, so a value outside this list can reach a callback.
    /// </summary>
    public enum PMUserServiceCode
    {
        ParamsInvalid = -2,
        SDKInternalError = -1,
        Success = 200,
        UserNotFound = 20000,
        UserNotLogin = 20001,
        /// <summary>A successful login that had to create a new user: callers treat it like <see cref="Success"/>.</summary>
        UserForceSignup = 20002,
        ThirdPartyAccountNotLinked = 20100,
        ThirdPartyAccountHasBeenLinked = 20201,
        ArchiveBehind = 40401,
        UserNoArchive = 40404,
        UserEmptyArchive = 40405,
        MailNotExist = 70001,
        MailExpired = 70002,
        MailOtherError = 70009,
        RewardClaimed = 70011,
        RewardMailNotExist = 70012,
        RewardNotMatch = 70013,
        RewardMailExpired = 70014,
        RewardOtherError = 70019,
    }

    /// <summary>Kinds of external sign-in accounts; below the facade a kind travels as its lower-case name.</summary>
    public enum PMUserServiceThirdPartyType
    {
        Apple = 0,
        Facebook = 1,
        Google = 2,
        Instagram = 3,
    }

    /// <summary>The service environment the client asks for with its login and user updates.</summary>
    public enum PMForceDefineEnv
    {
        Default = 0,
        Debug = 1,
        Prod = 2,
    }

    /// <summary>Every asynchronous user-service operation answers exactly once through one of these.</summary>
    public delegate void PMUserServiceResult(PMUserServiceCode code, string result);

    public static class PMUserServiceCodes
    {
        /// <summary>200 and 20002 are a successful login.</summary>
        public static bool IsLoginSuccess(PMUserServiceCode code) =>
            code is PMUserServiceCode.Success or PMUserServiceCode.UserForceSignup;

        /// <summary>The enumeration name of a code, or its decimal text when the enumeration has none.</summary>
        public static string Name(PMUserServiceCode code) =>
            Enum.IsDefined(code) ? code.ToString() : ((int)code).ToString(CultureInfo.InvariantCulture);

        /// <summary>The wire text of a kind: apple, facebook, google, instagram.</summary>
        public static string TypeText(PMUserServiceThirdPartyType type) => type.ToString().ToLowerInvariant();

        public static string EnvText(PMForceDefineEnv env) => env.ToString().ToLowerInvariant();
    }
}

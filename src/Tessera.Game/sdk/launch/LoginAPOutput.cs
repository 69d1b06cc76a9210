namespace PMLClient
{
    /// <summary>The login response of the user service, read by member name.</summary>
    public class LoginAPOutput
    {
        public PMLUser? user;
        public PMLRemoteConfig? remote_config;
        /// <summary>Server time of the login, milliseconds since 1970-01-01 UTC.</summary>
        public long utc_time;
    }

    /// <summary>An attribution tracker handed to the launch control; none exists in this system.</summary>
    public interface IAppTracker
    {
    }
}

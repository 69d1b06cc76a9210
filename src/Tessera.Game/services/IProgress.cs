/// <summary>A progress source of the start-up screen: 0 to 1.</summary>
public interface IProgress
{
    float GetProgress();
}

namespace Zorvex;

/// <summary>Something that holds references for the length of one run and drops them afterwards.</summary>
public interface ICleanable
{
    void Cleanup();
}

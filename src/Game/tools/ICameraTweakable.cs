namespace SunnyParcels.Game;

/// <summary>A camera the capture tools may take over and give back.</summary>
public interface ICameraTweakable
{
    void ResetCamera();
}

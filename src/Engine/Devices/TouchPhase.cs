/*
 * Tells a touch's stage, which Input derives by comparing button 0 across two frames.
 */
namespace SunnyParcels.Engine.Devices;

public enum TouchPhase { None, Began, Moved, Stationary, Ended, Canceled }

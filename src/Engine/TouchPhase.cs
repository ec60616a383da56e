/*
 * Lists the stages of a touch; a default value is None.
 */
namespace SunnyParcels.Engine;

public enum TouchPhase { None, Began, Moved, Stationary, Ended, Canceled }

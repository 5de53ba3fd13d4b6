/*
 * Life stages of a routine; Step advances it only while Running.
 */
namespace Porami.Engine.Scene;

public enum RoutineState { Running, Completed, Stopped, Failed }

/*
 * Lists the selectable arm poses, with Down as the default value.
 */
namespace Porami.ContentBuilder.Art;

public enum ArmPose { Down, Wave, Peace, HeartHands, HoldProp, HandsBehind, CheekTouch, Clasped }

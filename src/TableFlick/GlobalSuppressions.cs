using System.Diagnostics.CodeAnalysis;

// Members the game's rules give to a component, reached through that component (keeper.getNewDestination,
// PlayerSide.goToPosition) though they happen to use none of its state today. Making them static
// would take them off the component they belong to.
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Justification = "A component member the rules name",
    Target = "~M:TableFlick.Units.GoalKeeperController.getNewDestination(System.Numerics.Vector3)~System.Numerics.Vector3")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Justification = "A component member the rules name",
    Target = "~M:TableFlick.Units.OpponentAI.goToPosition(TableFlick.Engine.Scenes.SceneObject[],System.Numerics.Vector3,System.Single)~System.Collections.IEnumerator")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Justification = "A component member the rules name",
    Target = "~M:TableFlick.Units.PlayerAI.goToPosition(TableFlick.Engine.Scenes.SceneObject[],System.Numerics.Vector3,System.Single)~System.Collections.IEnumerator")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Justification = "A component member the rules name",
    Target = "~M:TableFlick.Units.OpponentAI.visualDebug~System.Collections.IEnumerator")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Justification = "A component member the rules name",
    Target = "~M:TableFlick.Match.GlobalGameManager.setDestinationForPenaltyMode")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Justification = "A component member the rules name",
    Target = "~M:TableFlick.Screens.TipsManager.getNewTip~System.String")]

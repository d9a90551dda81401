using System.Diagnostics.CodeAnalysis;

// Members the game's rules give to a component, reached through that component (keeper.getNewDestination,
// PlayerSide.goToPosition) though they happen to use none of its state today. Making them static
// would take them off the component they belong to.
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Justification = "A component member the rules name",
    Target = "~M:TableFlick.GoalKeeperController.getNewDestination(System.Numerics.Vector3)~System.Numerics.Vector3")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Justification = "A component member the rules name",
    Target = "~M:TableFlick.OpponentAI.goToPosition(TableFlick.Engine.SceneObject[],System.Numerics.Vector3,System.Single)~System.Collections.IEnumerator")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Justification = "A component member the rules name",
    Target = "~M:TableFlick.PlayerAI.goToPosition(TableFlick.Engine.SceneObject[],System.Numerics.Vector3,System.Single)~System.Collections.IEnumerator")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Justification = "A component member the rules name",
    Target = "~M:TableFlick.OpponentAI.visualDebug~System.Collections.IEnumerator")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Justification = "A component member the rules name",
    Target = "~M:TableFlick.GlobalGameManager.setDestinationForPenaltyMode")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Justification = "A component member the rules name",
    Target = "~M:TableFlick.TipsManager.getNewTip~System.String")]

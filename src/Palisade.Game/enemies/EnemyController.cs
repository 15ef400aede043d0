namespace Palisade.Game;

/// <summary>
/// The behaviour the enemy templates carry, all of it inherited: a seam for kinds that walk or attack
/// differently, which would override <see cref="BaseEnemyController.Walk"/> or <see cref="BaseEnemyController.Attack"/>.
/// </summary>
public class EnemyController : BaseEnemyController
{
}

/// <summary>A cannonball placed in the level from the start, which fired balls can knock into play.</summary>
public class BulletIndependent : Bullet;

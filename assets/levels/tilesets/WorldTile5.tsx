<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.10" tiledversion="1.10.2" name="WorldTile5" tilewidth="16" tileheight="16" tilecount="75" columns="15">
 <image source="WorldTile5.png" width="240" height="80"/>
 <tile id="0">
  <properties>
   <property name="template" value="GroundTopLeft"/>
   <property name="description" value="ground, grass top, left edge (solid)"/>
  </properties>
 </tile>
 <tile id="1">
  <properties>
   <property name="template" value="GroundTop"/>
   <property name="description" value="ground, grass top (solid)"/>
  </properties>
 </tile>
 <tile id="2">
  <properties>
   <property name="template" value="GroundTopRight"/>
   <property name="description" value="ground, grass top, right edge (solid)"/>
  </properties>
 </tile>
 <tile id="3">
  <properties>
   <property name="template" value="GroundLeft"/>
   <property name="description" value="ground body, left edge (solid)"/>
  </properties>
 </tile>
 <tile id="4">
  <properties>
   <property name="template" value="GroundMid"/>
   <property name="description" value="ground body (solid)"/>
  </properties>
 </tile>
 <tile id="5">
  <properties>
   <property name="template" value="GroundRight"/>
   <property name="description" value="ground body, right edge (solid)"/>
  </properties>
 </tile>
 <tile id="6">
  <properties>
   <property name="template" value="GroundBottomLeft"/>
   <property name="description" value="ground underside, left corner (solid)"/>
  </properties>
 </tile>
 <tile id="7">
  <properties>
   <property name="template" value="GroundBottom"/>
   <property name="description" value="ground underside (solid)"/>
  </properties>
 </tile>
 <tile id="8">
  <properties>
   <property name="template" value="GroundBottomRight"/>
   <property name="description" value="ground underside, right corner (solid)"/>
  </properties>
 </tile>
 <tile id="9">
  <properties>
   <property name="template" value="GroundSingle"/>
   <property name="description" value="one-tile ground column or block with grass (solid)"/>
  </properties>
 </tile>
 <tile id="10">
  <properties>
   <property name="template" value="Underground"/>
   <property name="description" value="deep earth fill (solid)"/>
  </properties>
 </tile>
 <tile id="11">
  <properties>
   <property name="template" value="SlopeUp"/>
   <property name="description" value="45-degree slope rising to the right (steeper than the default walkable limit)"/>
  </properties>
 </tile>
 <tile id="12">
  <properties>
   <property name="template" value="SlopeDown"/>
   <property name="description" value="45-degree slope rising to the left"/>
  </properties>
 </tile>
 <tile id="13">
  <properties>
   <property name="template" value="SlopeUpFill"/>
   <property name="description" value="solid fill below a slope rising to the right"/>
  </properties>
 </tile>
 <tile id="14">
  <properties>
   <property name="template" value="SlopeDownFill"/>
   <property name="description" value="solid fill below a slope rising to the left"/>
  </properties>
 </tile>
 <tile id="15">
  <properties>
   <property name="template" value="GentleSlopeUpLow"/>
   <property name="description" value="gentle slope rising to the right, lower half (two tiles per tile of height)"/>
  </properties>
 </tile>
 <tile id="16">
  <properties>
   <property name="template" value="GentleSlopeUpHigh"/>
   <property name="description" value="gentle slope rising to the right, upper half on a half-tile base"/>
  </properties>
 </tile>
 <tile id="17">
  <properties>
   <property name="template" value="GentleSlopeDownHigh"/>
   <property name="description" value="gentle slope rising to the left, upper half on a half-tile base"/>
  </properties>
 </tile>
 <tile id="18">
  <properties>
   <property name="template" value="GentleSlopeDownLow"/>
   <property name="description" value="gentle slope rising to the left, lower half"/>
  </properties>
 </tile>
 <tile id="19">
  <properties>
   <property name="template" value="HardBlock"/>
   <property name="description" value="unbreakable block (solid)"/>
  </properties>
 </tile>
 <tile id="20">
  <properties>
   <property name="template" value="Brick"/>
   <property name="description" value="destroyable brick without an item"/>
  </properties>
 </tile>
 <tile id="21">
  <properties>
   <property name="template" value="Coin"/>
   <property name="description" value="coin (look and trigger here; the pickup behaviour from game/objects)"/>
  </properties>
 </tile>
 <tile id="22">
  <properties>
   <property name="template" value="BrickCoin"/>
   <property name="description" value="destroyable brick releasing coins"/>
  </properties>
 </tile>
 <tile id="23">
  <properties>
   <property name="template" value="BrickStar"/>
   <property name="description" value="destroyable brick releasing a star"/>
  </properties>
 </tile>
 <tile id="24">
  <properties>
   <property name="template" value="BonusCoin"/>
   <property name="description" value="bonus block releasing coins"/>
  </properties>
 </tile>
 <tile id="25">
  <properties>
   <property name="template" value="BonusStar"/>
   <property name="description" value="bonus block releasing a star"/>
  </properties>
 </tile>
 <tile id="26">
  <properties>
   <property name="template" value="BonusMushroom"/>
   <property name="description" value="bonus block releasing a mushroom"/>
  </properties>
 </tile>
 <tile id="27">
  <properties>
   <property name="template" value="BonusFlower"/>
   <property name="description" value="bonus block releasing a fire flower"/>
  </properties>
 </tile>
 <tile id="28">
  <properties>
   <property name="template" value="HiddenBonusCoin"/>
   <property name="description" value="invisible bonus block releasing a coin"/>
  </properties>
 </tile>
 <tile id="29">
  <properties>
   <property name="template" value="HiddenBonusMushroom"/>
   <property name="description" value="invisible bonus block releasing a mushroom"/>
  </properties>
 </tile>
 <tile id="30">
  <properties>
   <property name="template" value="PlatformLeft"/>
   <property name="description" value="floating platform, left end (solid)"/>
  </properties>
 </tile>
 <tile id="31">
  <properties>
   <property name="template" value="PlatformMid"/>
   <property name="description" value="floating platform, middle (solid)"/>
  </properties>
 </tile>
 <tile id="32">
  <properties>
   <property name="template" value="PlatformRight"/>
   <property name="description" value="floating platform, right end (solid)"/>
  </properties>
 </tile>
 <tile id="33">
  <properties>
   <property name="template" value="PlatformSingle"/>
   <property name="description" value="one-tile floating platform (solid)"/>
  </properties>
 </tile>
 <tile id="34">
  <properties>
   <property name="template" value="PipeTopLeft"/>
   <property name="description" value="pipe mouth, left half (solid)"/>
  </properties>
 </tile>
 <tile id="35">
  <properties>
   <property name="template" value="PipeTopRight"/>
   <property name="description" value="pipe mouth, right half (solid)"/>
  </properties>
 </tile>
 <tile id="36">
  <properties>
   <property name="template" value="PipeLeft"/>
   <property name="description" value="pipe body, left half (solid)"/>
  </properties>
 </tile>
 <tile id="37">
  <properties>
   <property name="template" value="PipeRight"/>
   <property name="description" value="pipe body, right half (solid)"/>
  </properties>
 </tile>
 <tile id="38">
  <properties>
   <property name="template" value="StartPlayer"/>
   <property name="description" value="start marker: the player starts here; first checkpoint (marker template in game/levels)"/>
  </properties>
 </tile>
 <tile id="39">
  <properties>
   <property name="template" value="CheckPoint"/>
   <property name="description" value="checkpoint flag"/>
  </properties>
 </tile>
 <tile id="40">
  <properties>
   <property name="template" value="Finish"/>
   <property name="description" value="finish zone trigger (the camera stops following)"/>
  </properties>
 </tile>
 <tile id="41">
  <properties>
   <property name="template" value="CastleGate"/>
   <property name="description" value="castle gate trigger that ends the level"/>
  </properties>
 </tile>
 <tile id="42">
  <properties>
   <property name="template" value="Castle"/>
   <property name="description" value="castle scenery (drawn behind the gate)"/>
  </properties>
 </tile>
 <tile id="43">
  <properties>
   <property name="template" value="Flagpole"/>
   <property name="description" value="flagpole scenery"/>
  </properties>
 </tile>
 <tile id="44">
  <properties>
   <property name="template" value="Bush"/>
   <property name="description" value="scenery: bush"/>
  </properties>
 </tile>
 <tile id="45">
  <properties>
   <property name="template" value="Cloud"/>
   <property name="description" value="scenery: cloud"/>
  </properties>
 </tile>
 <tile id="46">
  <properties>
   <property name="template" value="Hill"/>
   <property name="description" value="scenery: hill"/>
  </properties>
 </tile>
 <tile id="47">
  <properties>
   <property name="template" value="Fence"/>
   <property name="description" value="scenery: fence"/>
  </properties>
 </tile>
 <tile id="48">
  <properties>
   <property name="template" value="Flowers"/>
   <property name="description" value="scenery: flowers"/>
  </properties>
 </tile>
 <tile id="49">
  <properties>
   <property name="template" value="GrassTuft"/>
   <property name="description" value="scenery: grass tuft"/>
  </properties>
 </tile>
 <tile id="50">
  <properties>
   <property name="template" value="Tree"/>
   <property name="description" value="scenery: tree"/>
  </properties>
 </tile>
 <tile id="51">
  <properties>
   <property name="template" value="EnemyWalker"/>
   <property name="description" value="walking enemy that hurts on contact and dies to a stomp"/>
  </properties>
 </tile>
 <tile id="52">
  <properties>
   <property name="template" value="EnemySnail"/>
   <property name="description" value="snail: stomp into the shell, kick the shell"/>
  </properties>
 </tile>
 <tile id="53">
  <properties>
   <property name="template" value="EnemyBeetle"/>
   <property name="description" value="beetle: loses hit points per stomp"/>
  </properties>
 </tile>
 <tile id="54">
  <properties>
   <property name="template" value="EnemyHopper"/>
   <property name="description" value="hopping enemy that hops at the player"/>
  </properties>
 </tile>
 <tile id="55">
  <properties>
   <property name="template" value="EnemyFlier"/>
   <property name="description" value="flying enemy that closes in on the player (world 2 places its bat, EnemyBat, instead)"/>
  </properties>
 </tile>
 <tile id="56">
  <properties>
   <property name="template" value="EnemyThrower"/>
   <property name="description" value="enemy throwing projectiles at a fixed rate"/>
  </properties>
 </tile>
 <tile id="57">
  <properties>
   <property name="template" value="EnemyPatrol"/>
   <property name="description" value="enemy flying along a path"/>
  </properties>
 </tile>
 <tile id="58">
  <properties>
   <property name="template" value="BossSpawner"/>
   <property name="description" value="places the boss of the current level"/>
  </properties>
 </tile>
 <tile id="59">
  <properties>
   <property name="template" value="Trampoline"/>
   <property name="description" value="trampoline launching the player upward"/>
  </properties>
 </tile>
 <tile id="60">
  <properties>
   <property name="template" value="MovingPlatformHorizontal"/>
   <property name="description" value="platform moving left and right along a path"/>
  </properties>
 </tile>
 <tile id="61">
  <properties>
   <property name="template" value="MovingPlatformVertical"/>
   <property name="description" value="platform moving up and down along a path"/>
  </properties>
 </tile>
 <tile id="62">
  <properties>
   <property name="template" value="MovingPlatformZigzag"/>
   <property name="description" value="platform moving diagonally along a path"/>
  </properties>
 </tile>
 <tile id="63">
  <properties>
   <property name="template" value="FallingPlatform"/>
   <property name="description" value="platform that falls once the player touches it"/>
  </properties>
 </tile>
 <tile id="64">
  <properties>
   <property name="template" value="CrumblingPlatform"/>
   <property name="description" value="platform that crumbles in two stages under the player"/>
  </properties>
 </tile>
 <tile id="65">
  <properties>
   <property name="template" value="WaterSurface"/>
   <property name="description" value="water physics volume, surface look"/>
  </properties>
 </tile>
 <tile id="66">
  <properties>
   <property name="template" value="Water"/>
   <property name="description" value="water physics volume, body look"/>
  </properties>
 </tile>
 <tile id="67">
  <properties>
   <property name="template" value="LowGravityVolume"/>
   <property name="description" value="invisible physics volume with low gravity"/>
  </properties>
 </tile>
 <tile id="68">
  <properties>
   <property name="template" value="LavaSurface"/>
   <property name="description" value="lava hazard, surface look"/>
  </properties>
 </tile>
 <tile id="69">
  <properties>
   <property name="template" value="Lava"/>
   <property name="description" value="lava hazard, body look"/>
  </properties>
 </tile>
 <tile id="70">
  <properties>
   <property name="template" value="Star"/>
   <property name="description" value="loose star power-up"/>
  </properties>
 </tile>
 <tile id="71">
  <properties>
   <property name="template" value="Mushroom"/>
   <property name="description" value="loose mushroom power-up"/>
  </properties>
 </tile>
 <tile id="72">
  <properties>
   <property name="template" value="HiddenEnter"/>
   <property name="description" value="inert marker of kind ENTER"/>
  </properties>
 </tile>
 <tile id="73">
  <properties>
   <property name="template" value="HiddenExit"/>
   <property name="description" value="inert marker of kind EXIT"/>
  </properties>
 </tile>
 <tile id="74">
  <properties>
   <property name="template" value="Empty"/>
   <property name="description" value="reserved (never placed); also the tile set&apos;s filler entry"/>
  </properties>
 </tile>
</tileset>
